namespace Lanternmoth.Engine;

/// <summary>
/// A prefab read from content/prefabs/NAME.json. The loader makes one per name and every
/// reference shares it; each instantiation builds a fresh tree from the checked file.
/// </summary>
public sealed class JsonPrefab : Prefab
{
    internal JsonPrefab(string name) => Name = name;

    internal ObjectPlan? Root { get; set; }

    internal List<string> Errors { get; } = new();

    public override bool Pooled => Root?.Pooled == true;

    /// <summary>The file's problems; a prefab with any cannot be instantiated.</summary>
    public IReadOnlyList<string> Problems => Errors;

    protected override GameObject Build(Runtime runtime, Transform? parent)
    {
        if (Root is null || Errors.Count > 0)
            throw new InvalidOperationException($"Prefab '{Name}' has errors:\n{string.Join("\n", Errors)}");
        var context = new BuildContext(runtime);
        var go = context.CreateTree(Root, parent);
        context.ApplyFields();
        return go;
    }
}
