/*
 * Checks how `ContentCatalog.Read` takes the build order from `scenes.json` and the layer names
 * from `layers.json`. Bad entries are left out and listed in `Errors` while the good ones stay
 * usable, and absent files count as empty.
 */
namespace Lanternmoth.Engine.Tests.Scenes;

public class ContentCatalogTests
{
    [Fact]
    public void Reads_the_build_order_and_layers_and_names_each_bad_entry()
    {
        // Each bad entry breaks a different rule. `Glass` loses to `Wall` because `Wall` took
        // layer 9 first, and `Ghost` asks for 40 where 31 is the highest index.
        var files = new MemoryContentFiles()
            .Add("scenes/Boot.json", "{}")
            .Add("scenes/Level01.json", "{}")
            .Add("scenes.json", """["Boot", "Level01", "Missing", "Boot"]""")
            .Add("layers.json", """{ "Wall": 9, "Ball": 8, "Glass": 9, "Ghost": 40, "Screen": 5, "UI": 12 }""");

        var catalog = ContentCatalog.Read(files);

        Assert.Equal(new[] { "Boot", "Level01" }, catalog.Scenes);
        Assert.Equal("Boot", catalog.BootScene);
        Assert.Equal(new Dictionary<string, int> { ["Wall"] = 9, ["Ball"] = 8 }, catalog.Layers);
        // Scene problems come before layer problems, each in file order; `[2]` is the third entry,
        // counted from 0.
        Assert.Equal(new[]
        {
            "content/scenes.json: [2]: no scene file content/scenes/Missing.json",
            "content/scenes.json: [3]: 'Boot' is listed twice",
            "content/layers.json: Glass: layer 9 already has another name",
            "content/layers.json: Ghost: expected a layer index from 0 to 31",
            "content/layers.json: Screen: layer 5 is the engine's 'UI'",
            "content/layers.json: UI: the engine already has a layer of this name",
        }, catalog.Errors);

        var layers = new Layers();
        catalog.DefineLayers(layers);
        Assert.Equal(9, layers.NameToLayer("Wall"));
    }

    [Fact]
    public void Missing_index_files_read_as_empty()
    {
        var catalog = ContentCatalog.Read(new MemoryContentFiles());

        Assert.Equal((0, 0, 0, null), (catalog.Scenes.Count, catalog.Layers.Count, catalog.Errors.Count, catalog.BootScene));
    }
}
