using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game.Tests.Content;

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_file_checks()
    {
        var loader = ShippedContent.Loader();
        Assert.NotEmpty(loader.Catalog.Scenes);
        Assert.NotEmpty(loader.Files.List("scenes"));

        var errors = loader.CheckAll();

        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Every_shipped_scene_and_prefab_builds_without_content_errors()
    {
        var loader = ShippedContent.Loader();
        var problems = new List<string>();
        foreach (var path in loader.Files.List("scenes"))
        {
            var scene = Path.GetFileNameWithoutExtension(path);
            var (runtime, log) = NewRuntime(loader);
            if (!runtime.Scenes.LoadImmediately(scene)) problems.Add($"{path}: did not load");
            problems.AddRange(ContentErrors(log));
        }
        foreach (var path in loader.Files.List("prefabs"))
        {
            var prefab = loader.LoadPrefab(Path.GetFileNameWithoutExtension(path), out var error);
            if (prefab is null)
            {
                problems.Add(error);
                continue;
            }
            var (runtime, log) = NewRuntime(loader);
            prefab.Instantiate(runtime);
            problems.AddRange(ContentErrors(log));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static (Runtime, MemoryLogSink) NewRuntime(SceneLoader loader)
    {
        var runtime = new Runtime(new RuntimeOptions { SceneSource = loader, BuildScenes = loader.Catalog.Scenes });
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        return (runtime, log);
    }

    /// <summary>What building reports about the content (it names the file); game code's own lines are its tests' business.</summary>
    private static IEnumerable<string> ContentErrors(MemoryLogSink log) =>
        log.Entries.Where(e => e.Level == LogLevel.Error && e.Line.Contains("content/", StringComparison.Ordinal)).Select(e => e.Line);
}
