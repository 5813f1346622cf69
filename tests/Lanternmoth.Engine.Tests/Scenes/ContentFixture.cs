namespace Lanternmoth.Engine.Tests.Scenes;

/// <summary>Content files in memory, a loader that knows the test components, and runtimes to build into.</summary>
public sealed class ContentFixture
{
    public MemoryContentFiles Files { get; } = new();

    public ContentFixture() => Files.Add("layers.json", """{ "Ball": 8, "Wall": 9 }""");

    public ContentFixture With(string path, string json)
    {
        Files.Add(path, json);
        return this;
    }

    public SceneLoader Loader() => new(Files, new ComponentTypeRegistry().Register(typeof(ContentFixture).Assembly));

    /// <summary>A runtime whose scenes come from these files, with a journal for <see cref="CallLog"/>.</summary>
    public Runtime Runtime(SceneLoader? loader = null)
    {
        var runtime = new Runtime(new RuntimeOptions { SceneSource = loader ?? Loader() });
        runtime.Services.Set(new List<string>());
        return runtime;
    }

    /// <summary>Loads the scene now and fails the test with the loader's message if it does not load.</summary>
    public static void Load(Runtime runtime, string scene)
    {
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        bool loaded = runtime.Scenes.LoadImmediately(scene);
        runtime.Log.RemoveSink(log);
        Assert.True(loaded && log.Entries.Count == 0, string.Join("\n", log.Lines));
    }

    public static GameObject Find(Runtime runtime, string path)
    {
        var parts = path.Split('/', 2);
        var root = runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.GameObject ?? throw new InvalidOperationException($"no {path}");
    }
}
