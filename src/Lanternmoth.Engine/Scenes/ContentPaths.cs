namespace Lanternmoth.Engine;

/// <summary>Where each kind of content file lives, and how messages name a file.</summary>
internal static class ContentPaths
{
    public const string Scenes = "scenes";
    public const string Templates = "templates";
    public const string Prefabs = "prefabs";
    public const string Assets = "assets";

    /// <summary>Messages name files from the repository's point of view, where designers edit them.</summary>
    public static string Display(string path) => "content/" + path;

    public static string File(string folder, string name) => folder + "/" + name + ".json";

    /// <summary>
    /// A name that stays inside its folder: no separators, no "..", nothing a file system
    /// would read differently on another machine.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) < 0 && name != "." && name != ".."
        && name.Trim() == name;
}
