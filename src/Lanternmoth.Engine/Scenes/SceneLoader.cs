namespace Lanternmoth.Engine;

/// <summary>
/// Scenes, templates, prefabs and data assets as JSON files under the content root. Every load
/// is checked in full before anything is built: a bad file gives one line per problem, each
/// naming the file, the object path and the field, and the running scene is left alone.
/// </summary>
/// <remarks>
/// Component fields are set by their exact names (public fields and settable properties).
/// Numbers, bools, texts, enums by name, vectors as [x, y(, z)], colours as "#RRGGBB(AA)",
/// lists and inline plain objects are read by the member's type; a GameObject, Transform or
/// component member takes an object path of the same file, a Prefab member a prefab name, a
/// data-asset member an asset name, and a SceneEvent a list of calls. Prefabs and asset files
/// are read once per loader and shared; scene files are read again at each load.
/// </remarks>
public sealed class SceneLoader : ISceneSource
{
    private readonly Dictionary<string, JsonPrefab?> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetPlan?> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, HashSet<string>> _installed = new();
    private readonly Layers _layers = new();

    public SceneLoader(IContentFiles files, ComponentTypeRegistry types, ContentCatalog? catalog = null)
    {
        Files = files ?? throw new ArgumentNullException(nameof(files));
        Types = types ?? throw new ArgumentNullException(nameof(types));
        Catalog = catalog ?? ContentCatalog.Read(files);
        Catalog.DefineLayers(_layers);
    }

    public IContentFiles Files { get; }

    public ComponentTypeRegistry Types { get; }

    public ContentCatalog Catalog { get; }

    /// <summary>
    /// Declares assets of a type that the program installs in each runtime itself (sprites and
    /// materials from their own file): a reference to that type must then name one of these,
    /// and is looked up rather than made.
    /// </summary>
    public void DeclareInstalledAssets(Type assetType, IEnumerable<string> names)
    {
        if (!typeof(DataAsset).IsAssignableFrom(assetType)) throw new ArgumentException($"{assetType.Name} is not a data asset.", nameof(assetType));
        if (!_installed.TryGetValue(assetType, out var set)) _installed[assetType] = set = new HashSet<string>(StringComparer.Ordinal);
        set.UnionWith(names);
    }

    /// <summary>Reads and checks content/scenes/NAME.json with its includes; null with every problem, one per line.</summary>
    public IScenePlan? Prepare(string sceneName, out string error)
    {
        var errors = new ContentErrors();
        var roots = ReadScene(sceneName, errors);
        error = errors.ToString();
        return errors.Count == 0 && roots is not null ? new ScenePlan(roots, Catalog) : null;
    }

    /// <summary>The prefab of that name, checked; null with its problems when it is missing or bad.</summary>
    public JsonPrefab? LoadPrefab(string name, out string error)
    {
        var prefab = ContentPaths.IsValidName(name) ? FindPrefab(name) : null;
        if (prefab is null)
        {
            error = $"no prefab '{name}' ({ContentPaths.Display(ContentPaths.File(ContentPaths.Prefabs, name))})";
            return null;
        }
        error = string.Join("\n", prefab.Errors);
        return prefab.Errors.Count == 0 ? prefab : null;
    }

    /// <summary>
    /// Checks one content file by its path under the content root: a scene, a template (paths it
    /// cannot find may name objects of the levels that include it), a prefab, an asset or one of
    /// the two index files. Returns its problems; empty when it is fine.
    /// </summary>
    public IReadOnlyList<string> CheckFile(string path)
    {
        var errors = new ContentErrors();
        var folder = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        switch (folder)
        {
            case ContentPaths.Scenes:
                ReadScene(name, errors);
                break;
            case ContentPaths.Templates:
                var roots = new List<ObjectPlan>();
                if (!new ContentReader(this, errors).ReadObjectFile(path, roots, new List<string>())) errors.Add(Where.InFile(path), "no such file");
                new ReferenceResolver(roots, errors, requireEveryPath: false).ResolveAll();
                break;
            case ContentPaths.Prefabs:
                if (FindPrefab(name) is { } prefab) errors.AddLines(prefab.Errors);
                else errors.Add(Where.InFile(path), "no such file");
                break;
            case ContentPaths.Assets:
                if (FindAsset(name) is { } asset) errors.AddLines(asset.Errors);
                else errors.Add(Where.InFile(path), "no such file");
                break;
            case "" when path is ContentCatalog.ScenesFile or ContentCatalog.LayersFile:
                errors.AddLines(ContentCatalog.Read(Files).Errors.Where(e => e.StartsWith(ContentPaths.Display(path), StringComparison.Ordinal)));
                break;
            default:
                errors.Add(Where.InFile(path), "not a kind of content file the loader reads");
                break;
        }
        return errors.Lines;
    }

    /// <summary>Checks the two index files and every file of the scene, template, prefab and asset folders.</summary>
    public IReadOnlyList<string> CheckAll()
    {
        var errors = new ContentErrors();
        errors.AddLines(ContentCatalog.Read(Files).Errors);
        foreach (var folder in new[] { ContentPaths.Scenes, ContentPaths.Templates, ContentPaths.Prefabs, ContentPaths.Assets })
            foreach (var path in Files.List(folder))
                errors.AddLines(CheckFile(path));
        return errors.Lines;
    }

    private List<ObjectPlan>? ReadScene(string sceneName, ContentErrors errors)
    {
        var path = ContentPaths.File(ContentPaths.Scenes, sceneName);
        if (!ContentPaths.IsValidName(sceneName))
        {
            errors.Add(Where.InFile(path), $"'{sceneName}' is not a scene name");
            return null;
        }
        var roots = new List<ObjectPlan>();
        if (!new ContentReader(this, errors).ReadObjectFile(path, roots, new List<string>()))
        {
            errors.Add(Where.InFile(path), $"no scene named '{sceneName}'");
            return null;
        }
        new ReferenceResolver(roots, errors, requireEveryPath: true).ResolveAll();
        return roots;
    }

    // ---- what the readers share

    internal int LayerIndex(string name) => _layers.NameToLayer(name);

    internal HashSet<string>? InstalledAssetNames(Type type)
    {
        foreach (var (installedType, names) in _installed)
            if (installedType.IsAssignableFrom(type)) return names;
        return null;
    }

    /// <summary>The prefab read once per loader; the object exists before its file is read, so a prefab may name itself.</summary>
    internal JsonPrefab? FindPrefab(string name)
    {
        if (_prefabs.TryGetValue(name, out var known)) return known;
        var path = ContentPaths.File(ContentPaths.Prefabs, name);
        var errors = new ContentErrors();
        var reader = new ContentReader(this, errors);
        if (!reader.TryReadText(path, out var text))
        {
            _prefabs[name] = null;
            return null;
        }
        var prefab = new JsonPrefab(name);
        _prefabs[name] = prefab;
        if (text is not null) prefab.Root = reader.ReadPrefab(path, text, name);
        prefab.Errors.AddRange(errors.Lines);
        return prefab;
    }

    /// <summary>The asset file's plan, read once per loader; null when the asset has no file.</summary>
    internal AssetPlan? FindAsset(string name)
    {
        if (_assets.TryGetValue(name, out var known)) return known;
        var path = ContentPaths.File(ContentPaths.Assets, name);
        var errors = new ContentErrors();
        var reader = new ContentReader(this, errors, sceneObjectsAllowed: false);
        if (!reader.TryReadText(path, out var text))
        {
            _assets[name] = null;
            return null;
        }
        var plan = new AssetPlan(name);
        _assets[name] = plan;
        if (text is not null) reader.ReadAsset(path, text, plan);
        plan.Errors.AddRange(errors.Lines);
        return plan;
    }
}
