using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Engine.Particles;
using Lanternmoth.Game;

namespace Lanternmoth.Host;

/// <summary>
/// The program's content: the folder next to it, its index files, its sprites, particle presets
/// and animations, and a loader that knows the engine's and the game's component types. The
/// window, the headless runner and the tools all make their runtimes here, so a level behaves
/// the same wherever it runs.
/// </summary>
public sealed class GameContent
{
    public const string SpritesFile = "sprites.json";

    private readonly string? _sprites;
    private readonly string? _particles;
    private readonly string? _animations;
    private readonly List<string> _errors = new();

    private GameContent(IContentFiles files)
    {
        Files = files;
        // Any of the game's types names its assembly.
        Types = new ComponentTypeRegistry().Register(typeof(BallDropper).Assembly);
        Catalog = ContentCatalog.Read(files);
        _errors.AddRange(Catalog.Errors);
        Loader = new SceneLoader(files, Types, Catalog);

        _sprites = files.ReadText(SpritesFile);
        _particles = files.ReadText(ParticlePresets.FileName);
        _animations = files.ReadText(AnimationLibrary.FileName);
        // Read once here to report a bad file before anything runs; every runtime then reads its
        // own copy, so one run's material values never carry into the next.
        var library = Check(() => ReadSprites());
        if (library is not null)
        {
            Loader.DeclareInstalledAssets(typeof(Sprite), library.Sprites.Select(x => x.Name));
            Loader.DeclareInstalledAssets(typeof(Material), library.Materials.Select(m => m.Name));
        }
        Check(() => ReadParticles());
        Check(() => ReadAnimations());
    }

    /// <summary>Problems with the index files, sprites, particle presets or animations; empty when all read.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Where content lives beside the program (the build copies it there).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public IContentFiles Files { get; }

    public ComponentTypeRegistry Types { get; }

    public ContentCatalog Catalog { get; }

    public SceneLoader Loader { get; }

    public static GameContent Open(string root) => new(new ContentFolder(root));

    /// <summary>Content from any source: tools and tests hand in files held in memory.</summary>
    public static GameContent Open(IContentFiles files) => new(files ?? throw new ArgumentNullException(nameof(files)));

    /// <summary>
    /// A runtime for the content's scenes: layers defined, and its own sprites, materials,
    /// particle presets and animations installed. The caller adds log sinks, the preferences,
    /// audio and the game's services, then loads a scene.
    /// </summary>
    public Runtime CreateRuntime(IInputSource input, IClock? clock, int seed)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = Loader,
            BuildScenes = Catalog.Scenes,
            Input = input,
            Clock = clock,
            Seed = seed,
        });
        Catalog.DefineLayers(runtime.Layers);
        ReadSprites().Install(runtime);
        if (ReadParticles() is { } particles) runtime.Services.Set(particles);
        if (ReadAnimations() is { } animations) runtime.Services.Set(animations);
        return runtime;
    }

    private SpriteLibrary ReadSprites() =>
        _sprites is null ? new SpriteLibrary() : SpriteLibrary.Parse(_sprites, "content/" + SpritesFile);

    private ParticlePresets? ReadParticles() =>
        _particles is null ? null : ParticlePresets.Parse(_particles, "content/" + ParticlePresets.FileName);

    private AnimationLibrary? ReadAnimations() =>
        _animations is null ? null : AnimationLibrary.Parse(_animations, "content/" + AnimationLibrary.FileName);

    private T? Check<T>(Func<T?> read) where T : class
    {
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            _errors.Add(e.Message);
            return null;
        }
    }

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
