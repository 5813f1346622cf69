/*
 * Runs the shipped content folder through the loader and the engine, so that a broken file fails a
 * test and names itself. One test uses the loader's own check, one builds each scene and prefab in
 * a runtime and gathers the errors logged about content, and one reads the level files as raw JSON
 * to find colliders declared outside a prefab. Problems are collected in a list and asserted at
 * the end, so one run reports them together.
 */
using System.Text.Json;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game.Tests.Content;

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_file_checks()
    {
        var loader = ShippedContent.Loader();
        // Without these two checks an empty catalog or folder would pass with nothing examined.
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
            // A new runtime and log for each file keep one file's errors from being reported again
            // under the next.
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

    [Fact]
    public void Level_pieces_come_from_prefabs_with_no_collider_of_their_own()
    {
        // A level's collider is a prefab's, changed by the level if it must be; a level object that
        // brings its own is a piece pasted rather than placed.
        var loader = ShippedContent.Loader();
        var pasted = new List<string>();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var path in loader.Files.List("scenes"))
        {
            using var file = JsonDocument.Parse(loader.Files.ReadText(path)!, options);
            // The raw text includes the quotes, so only a scene whose include is exactly the
            // string "LevelTemplate" is examined; one without it, or with a list, is passed over.
            if (!file.RootElement.TryGetProperty("include", out var include) || include.GetRawText() != "\"LevelTemplate\"") continue;
            foreach (var entry in file.RootElement.GetProperty("objects").EnumerateArray()) FindOwnColliders(entry, path, "", inPrefab: false, pasted);
        }

        Assert.True(pasted.Count == 0, string.Join("\n", pasted));
    }

    /// <summary>
    /// Walks one object and its children depth first, adding a line to pasted for each collider
    /// found outside a prefab. The path, such as "Walls/Left", tells the reader which object to
    /// look at.
    /// </summary>
    private static void FindOwnColliders(JsonElement entry, string file, string parentPath, bool inPrefab, List<string> pasted)
    {
        // The flag is passed by value: once set it holds for the whole subtree below, but not for
        // siblings.
        inPrefab |= entry.TryGetProperty("prefab", out _) || entry.TryGetProperty("override", out _);
        // An override entry may have no name, so the object it overrides stands in for it in the
        // path.
        var name = entry.TryGetProperty("name", out var n) ? n.GetString() : entry.TryGetProperty("override", out var o) ? o.GetString() : "?";
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (!inPrefab && entry.TryGetProperty("components", out var components))
            foreach (var component in components.EnumerateArray())
                if (component.GetProperty("type").GetString()!.EndsWith("Collider2D", StringComparison.Ordinal))
                    pasted.Add($"{file}: {path} has a {component.GetProperty("type").GetString()} of its own");
        if (entry.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) FindOwnColliders(child, file, path!, inPrefab, pasted);
    }

    private static (Runtime, MemoryLogSink) NewRuntime(SceneLoader loader)
    {
        var runtime = new Runtime(new RuntimeOptions { SceneSource = loader, BuildScenes = loader.Catalog.Scenes });
        var log = new MemoryLogSink();
        // The sink is added before anything loads or is instantiated, so messages from building
        // reach it.
        runtime.Log.AddSink(log);
        return (runtime, log);
    }

    /// <summary>What building reports about the content (it names the file); game code's own lines are its tests' business.</summary>
    private static IEnumerable<string> ContentErrors(MemoryLogSink log) =>
        log.Entries.Where(e => e.Level == LogLevel.Error && e.Line.Contains("content/", StringComparison.Ordinal)).Select(e => e.Line);
}
