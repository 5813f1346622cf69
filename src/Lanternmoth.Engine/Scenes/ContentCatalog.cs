using System.Text.Json;

namespace Lanternmoth.Engine;

/// <summary>
/// The content's two index files: content/scenes.json, the build order (a list of scene names;
/// index 0 is the boot scene), and content/layers.json, the game's named physics layers
/// ({ "Wall": 9, … }, beside the engine's own). A missing file reads as empty.
/// </summary>
public sealed class ContentCatalog
{
    public const string ScenesFile = "scenes.json";
    public const string LayersFile = "layers.json";

    private readonly List<string> _scenes = new();
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    private ContentCatalog() { }

    public static ContentCatalog Empty { get; } = new();

    /// <summary>Scene names in build order; a scene's index here is its build index.</summary>
    public IReadOnlyList<string> Scenes => _scenes;

    /// <summary>The first scene of the build order, or null when the order is empty.</summary>
    public string? BootScene => _scenes.Count > 0 ? _scenes[0] : null;

    /// <summary>The game's layers by name, beside the engine's built-in ones.</summary>
    public IReadOnlyDictionary<string, int> Layers => _layers;

    /// <summary>Problems in the two files, each naming the file and the entry.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public static ContentCatalog Read(IContentFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var catalog = new ContentCatalog();
        var errors = new ContentErrors();
        catalog.ReadScenes(files, errors);
        catalog.ReadLayers(files, errors);
        catalog._errors.AddRange(errors.Lines);
        return catalog;
    }

    /// <summary>Names the game's layers in a runtime (or any layer table).</summary>
    public void DefineLayers(Layers layers)
    {
        foreach (var (name, index) in _layers) layers.Define(index, name);
    }

    private static JsonElement? Parse(IContentFiles files, string path, ContentErrors errors)
    {
        var text = files.ReadText(path);
        return text is null ? null : ContentJson.Parse(text, Where.InFile(path), errors);
    }

    private void ReadScenes(IContentFiles files, ContentErrors errors)
    {
        if (Parse(files, ScenesFile, errors) is not { } json) return;
        var file = Where.InFile(ScenesFile);
        if (json.ValueKind != JsonValueKind.Array)
        {
            errors.Add(file, "expected the list of scene names in build order");
            return;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var at = file.Index(i++);
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : "";
            if (!ContentPaths.IsValidName(name)) errors.Add(at, "expected a scene name");
            else if (_scenes.Contains(name)) errors.Add(at, $"'{name}' is listed twice");
            else if (files.ReadText(ContentPaths.File(ContentPaths.Scenes, name)) is null)
                errors.Add(at, $"no scene file {ContentPaths.Display(ContentPaths.File(ContentPaths.Scenes, name))}");
            else _scenes.Add(name);
        }
    }

    private void ReadLayers(IContentFiles files, ContentErrors errors)
    {
        if (Parse(files, LayersFile, errors) is not { } json) return;
        var file = Where.InFile(LayersFile);
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, "expected an object of layer names and indices, { \"Wall\": 9 }");
            return;
        }
        var builtIn = new Layers();
        foreach (var property in json.EnumerateObject())
        {
            var at = file.Key(property.Name);
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int index) || index < 0 || index >= Engine.Layers.Count)
            {
                errors.Add(at, $"expected a layer index from 0 to {Engine.Layers.Count - 1}");
                continue;
            }
            if (builtIn.LayerToName(index) is { Length: > 0 } engineName) errors.Add(at, $"layer {index} is the engine's '{engineName}'");
            else if (builtIn.NameToLayer(property.Name) >= 0) errors.Add(at, "the engine already has a layer of this name");
            else if (_layers.ContainsKey(property.Name)) errors.Add(at, "given twice");
            else if (_layers.ContainsValue(index)) errors.Add(at, $"layer {index} already has another name");
            else _layers.Add(property.Name, index);
        }
    }
}
