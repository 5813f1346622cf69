using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// The program's content: the folder next to it, its index files, and a loader that knows the
/// engine's and the game's component types. The window and the headless runner both start here.
/// </summary>
public sealed class GameContent
{
    private GameContent(IContentFiles files)
    {
        Files = files;
        // Any of the game's types names its assembly.
        Types = new ComponentTypeRegistry().Register(typeof(BallDropper).Assembly);
        Catalog = ContentCatalog.Read(files);
        Loader = new SceneLoader(files, Types, Catalog);
    }

    /// <summary>Where content lives beside the program (the build copies it there).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public IContentFiles Files { get; }

    public ComponentTypeRegistry Types { get; }

    public ContentCatalog Catalog { get; }

    public SceneLoader Loader { get; }

    public static GameContent Open(string root) => new(new ContentFolder(root));

    /// <summary>Content from any source: tools and tests hand in files held in memory.</summary>
    public static GameContent Open(IContentFiles files) => new(files ?? throw new ArgumentNullException(nameof(files)));

    /// <summary>The scene to start in: the one asked for, else the boot scene; null with the reason when there is none.</summary>
    public string? StartScene(string? requested, out string error)
    {
        error = "";
        if (requested is not null) return requested;
        if (Catalog.BootScene is { } boot) return boot;
        error = "content/scenes.json lists no scenes, so there is no boot scene; give --scene NAME";
        return null;
    }
}
