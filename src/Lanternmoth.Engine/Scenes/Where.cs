namespace Lanternmoth.Engine;

/// <summary>
/// A place in a content file, as messages name it: the file, the object path and the member,
/// e.g. "content/scenes/Level07.json: Cannon/CannonController.shootForce". Object keys read
/// "Cannon.layer"; component fields put the component after a slash.
/// </summary>
internal readonly record struct Where(string File, string ObjectPath, string Member, bool InComponent)
{
    public static Where InFile(string path) => new(ContentPaths.Display(path), "", "", false);

    public Where AtObject(string objectPath) => new(File, objectPath, "", false);

    public Where AtComponent(string typeName) => new(File, ObjectPath, typeName, true);

    public Where Key(string key) => this with { Member = Member.Length == 0 ? key : Member + "." + key };

    public Where Index(int index) => this with { Member = Member + "[" + index + "]" };

    public override string ToString()
    {
        if (ObjectPath.Length == 0) return Member.Length == 0 ? File : $"{File}: {Member}";
        if (Member.Length == 0) return $"{File}: {ObjectPath}";
        return $"{File}: {ObjectPath}{(InComponent ? "/" : ".")}{Member}";
    }
}
