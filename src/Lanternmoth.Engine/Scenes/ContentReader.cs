using System.Text.Json;

namespace Lanternmoth.Engine;

/// <summary>
/// Walks scene, template, prefab and asset files against what they may contain and builds
/// their plans. Nothing stops at the first problem: each one goes to the shared error list with
/// its file, object path and field, and reading carries on with the next key.
/// </summary>
/// <remarks>
/// Scene and template file: { "include": "Name" | ["A", "B"], "objects": [ object… ] }.
/// A template is read once per scene: a part may include the part it builds on, and a file that
/// includes both gets that part's objects once, where it was first included.
/// Object: { "name", "tag", "layer", "active", "transform": { "position", "rotation", "scale" },
/// "components": [ { "type": "TypeName", field: value… } ], "children": [ object… ] }.
/// An entry { "override": "Path/To/Object", … } in a file's objects changes an object already
/// there (from an include or earlier in the file): the keys it gives replace the object's,
/// components of a type the object has set fields on that component, others are added, a child
/// with the name of one the object has changes that child the same way, other children are added.
/// An object { "prefab": "Name", … } anywhere (a scene, a template, a prefab's own objects) is a
/// copy of content/prefabs/Name.json changed by its other keys as an override changes an object;
/// its name defaults to the prefab root's. Paths inside the prefab that start at its root name
/// the copy, wherever it stands.
/// Prefab file: one object (its name defaults to the prefab's). Asset file: { "type", field… }.
/// </remarks>
internal sealed class ContentReader
{
    private readonly SceneLoader _loader;
    private readonly ContentErrors _errors;
    private readonly ValueReader _values;
    private readonly HashSet<string> _included = new(StringComparer.Ordinal);

    // The prefabs being copied, outermost first: one that reaches itself again is a cycle.
    private readonly List<string> _prefabChain = new();

    // Set while a prefab file's own objects are read: only its root may say "pooled".
    private bool _readingPrefab;

    private enum Body
    {
        New,
        Override,
        Instance,
    }

    public ContentReader(SceneLoader loader, ContentErrors errors, bool sceneObjectsAllowed = true)
    {
        _loader = loader;
        _errors = errors;
        _values = new ValueReader(loader, errors, sceneObjectsAllowed);
    }

    // ---- files

    /// <summary>The file's text: false when there is no such file; true with null when it could not be read (reported).</summary>
    public bool TryReadText(string path, out string? text)
    {
        text = null;
        try
        {
            text = _loader.Files.ReadText(path);
            return text is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.Add(Where.InFile(path), "cannot be read: " + e.Message);
            return true;
        }
    }

    public JsonElement? Parse(string path, string text) => ContentJson.Parse(text, Where.InFile(path), _errors);

    /// <summary>Reads a scene or template file and everything it includes into the roots; false when the file is missing.</summary>
    public bool ReadObjectFile(string path, List<ObjectPlan> roots, List<string> includeChain)
    {
        if (!TryReadText(path, out var text)) return false;
        if (text is null || Parse(path, text) is not { } json) return true;
        var file = Where.InFile(path);
        if (json.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(file, "expected an object with \"objects\" and, if wanted, \"include\"");
            return true;
        }
        includeChain.Add(path);
        JsonElement? objects = null;
        foreach (var property in UniqueKeys(json, file))
        {
            switch (property.Name)
            {
                case "include": ReadIncludes(property.Value, file.Key("include"), roots, includeChain); break;
                case "objects": objects = property.Value; break;
                default: _errors.Add(file.Key(property.Name), "unknown key (a scene file has include and objects)"); break;
            }
        }
        // Includes come first whatever the key order, so the file's overrides find their objects.
        if (objects is { } list) ReadObjectList(list, file, roots);
        includeChain.RemoveAt(includeChain.Count - 1);
        return true;
    }

    private void ReadIncludes(JsonElement json, Where at, List<ObjectPlan> roots, List<string> chain)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            Include(json.GetString()!, at, roots, chain);
            return;
        }
        if (json.ValueKind != JsonValueKind.Array)
        {
            _errors.Add(at, "expected a template name or a list of them");
            return;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var where = at.Index(i++);
            if (item.ValueKind == JsonValueKind.String) Include(item.GetString()!, where, roots, chain);
            else _errors.Add(where, "expected a template name");
        }
    }

    private void Include(string name, Where at, List<ObjectPlan> roots, List<string> chain)
    {
        if (!ContentPaths.IsValidName(name))
        {
            _errors.Add(at, $"'{name}' is not a template name");
            return;
        }
        var path = ContentPaths.File(ContentPaths.Templates, name);
        if (chain.Contains(path))
        {
            _errors.Add(at, "include cycle: " + string.Join(" -> ", chain.Append(path).Select(ContentPaths.Display)));
            return;
        }
        if (!_included.Add(path)) return;
        if (!ReadObjectFile(path, roots, chain)) _errors.Add(at, $"no template '{name}' ({ContentPaths.Display(path)})");
    }

    private void ReadObjectList(JsonElement json, Where file, List<ObjectPlan> roots)
    {
        var at = file.Key("objects");
        if (json.ValueKind != JsonValueKind.Array)
        {
            _errors.Add(at, "expected a list of objects");
            return;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var where = at.Index(i);
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("override", out var target)) ApplyOverride(item, target, file, where, roots);
            else if (ReadObject(item, null, file, where, defaultName: null) is { } plan) roots.Add(plan);
            i++;
        }
    }

    private void ApplyOverride(JsonElement json, JsonElement target, Where file, Where at, List<ObjectPlan> roots)
    {
        if (target.ValueKind != JsonValueKind.String || target.GetString() is not { Length: > 0 } path)
        {
            _errors.Add(at.Key("override"), "expected the path of an object to change");
            return;
        }
        var plan = ObjectPlan.FindPath(roots, path, out int matches);
        if (plan is null)
        {
            _errors.Add(file.AtObject(path), matches > 1 ? $"override: '{path}' names {matches} objects" : "override: no object at this path (included or earlier in the file)");
            return;
        }
        ReadObjectBody(plan, json, file, Body.Override);
    }

    // ---- objects

    /// <summary>An object entry; <paramref name="forcedName"/>, when given, wins over the entry's own name (a prefab copy's name is the placing entry's).</summary>
    private ObjectPlan? ReadObject(JsonElement json, ObjectPlan? parent, Where file, Where at, string? defaultName, string? forcedName = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(at, "expected an object");
            return null;
        }
        if (json.TryGetProperty("prefab", out var prefabJson)) return ReadInstance(json, prefabJson, parent, file, at, defaultName, forcedName);
        string? name = forcedName ?? defaultName;
        if (forcedName is null && json.TryGetProperty("name", out var nameJson))
        {
            name = ObjectName(nameJson, at.Key("name"));
            if (name is null) return null;
        }
        else if (name is null)
        {
            _errors.Add(at.Key("name"), "required");
            return null;
        }
        var plan = new ObjectPlan(name, parent);
        ReadObjectBody(plan, json, file, Body.New);
        return plan;
    }

    /// <summary>
    /// A copy of a prefab's objects under <paramref name="parent"/>, then the entry's own keys over
    /// it. A missing prefab or one that contains itself is reported at the entry's "prefab" key.
    /// </summary>
    private ObjectPlan? ReadInstance(JsonElement json, JsonElement prefabJson, ObjectPlan? parent, Where file, Where at, string? defaultName, string? forcedName)
    {
        string? name = forcedName ?? defaultName;
        if (forcedName is null && json.TryGetProperty("name", out var nameJson))
        {
            name = ObjectName(nameJson, at.Key("name"));
            if (name is null) return null;
        }
        if (prefabJson.ValueKind != JsonValueKind.String || prefabJson.GetString() is not { } prefab || !ContentPaths.IsValidName(prefab))
        {
            _errors.Add(at.Key("prefab"), "expected a prefab name");
            return null;
        }
        var entryAt = file.AtObject(ChildPath(parent, name ?? prefab)).Key("prefab");
        if (_prefabChain.Contains(prefab))
        {
            _errors.Add(entryAt, "prefab cycle: " + string.Join(" -> ", _prefabChain.Append(prefab)));
            return null;
        }
        var path = ContentPaths.File(ContentPaths.Prefabs, prefab);
        if (!TryReadText(path, out var text))
        {
            _errors.Add(entryAt, $"no prefab '{prefab}' ({ContentPaths.Display(path)})");
            return null;
        }
        if (text is null || Parse(path, text) is not { } source) return null;
        var prefabFile = Where.InFile(path);
        if (source.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(prefabFile, "expected an object");
            return null;
        }
        string rootName = prefab;
        if (source.TryGetProperty("name", out var rootNameJson) && rootNameJson.ValueKind == JsonValueKind.String && rootNameJson.GetString() is { Length: > 0 } given)
            rootName = given;
        name ??= rootName;

        _prefabChain.Add(prefab);
        _values.EnterPrefab(rootName, ChildPath(parent, name));
        var plan = ReadObject(source, parent, prefabFile, prefabFile, defaultName: rootName, forcedName: name);
        _values.LeavePrefab();
        _prefabChain.RemoveAt(_prefabChain.Count - 1);
        if (plan is null) return null;
        ReadObjectBody(plan, json, file, Body.Instance);
        return plan;
    }

    private static string ChildPath(ObjectPlan? parent, string name) => parent is null ? name : parent.Path + "/" + name;

    private string? ObjectName(JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { Length: > 0 } name)
        {
            _errors.Add(at, "expected a text");
            return null;
        }
        if (name.Contains('/'))
        {
            _errors.Add(at, "an object name cannot contain '/': paths use it");
            return null;
        }
        return name;
    }

    private void ReadObjectBody(ObjectPlan plan, JsonElement json, Where file, Body body)
    {
        bool isOverride = body != Body.New;
        var at = file.AtObject(plan.Path);
        foreach (var property in UniqueKeys(json, at))
        {
            var value = property.Value;
            var where = at.Key(property.Name);
            switch (property.Name)
            {
                case "name":
                    // A new object and a prefab copy took their names when they were made.
                    if (body == Body.Override && ObjectName(value, where) is { } rename) plan.Name = rename;
                    break;
                case "override":
                    if (body != Body.Override) _errors.Add(where, "an override entry belongs in the file's objects list");
                    break;
                case "prefab":
                    if (body != Body.Instance) _errors.Add(where, "an override cannot change an object's prefab");
                    break;
                case "tag":
                    if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } tag) plan.Tag = tag;
                    else _errors.Add(where, "expected a text");
                    break;
                case "layer":
                    ReadLayer(plan, value, where);
                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) plan.Active = value.GetBoolean();
                    else _errors.Add(where, "expected true or false");
                    break;
                case "pooled":
                    if (!_readingPrefab || plan.Parent is not null || body != Body.New) _errors.Add(where, "only a prefab file's root can be pooled");
                    else if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) plan.Pooled = value.GetBoolean();
                    else _errors.Add(where, "expected true or false");
                    break;
                case "transform":
                    ReadTransform(plan, value, where);
                    break;
                case "components":
                    ForEach(value, where, (item, itemAt) => ReadComponent(plan, item, at, itemAt, merge: isOverride));
                    break;
                case "children":
                    ForEach(value, where, (item, itemAt) =>
                    {
                        if (isOverride && ExistingChild(plan, item) is { } existing) ReadObjectBody(existing, item, file, Body.Override);
                        else if (ReadObject(item, plan, file, itemAt, defaultName: null) is { } child) plan.Children.Add(child);
                    });
                    break;
                default:
                    _errors.Add(where, "unknown key (an object has prefab, name, tag, layer, active, transform, components and children; a prefab's root may be pooled)");
                    break;
            }
        }
    }

    /// <summary>The one child of that name an override's child entry changes; null for a new child (a prefab copy is always new).</summary>
    private static ObjectPlan? ExistingChild(ObjectPlan plan, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object || item.TryGetProperty("prefab", out _)) return null;
        if (!item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return null;
        var wanted = name.GetString();
        ObjectPlan? found = null;
        foreach (var child in plan.Children)
        {
            if (child.Name != wanted) continue;
            if (found is not null) return null;
            found = child;
        }
        return found;
    }

    private void ReadLayer(ObjectPlan plan, JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            _errors.Add(at, "expected a layer name");
            return;
        }
        int layer = _loader.LayerIndex(json.GetString()!);
        if (layer < 0) _errors.Add(at, $"unknown layer '{json.GetString()}' (layers are named in content/layers.json)");
        else plan.Layer = layer;
    }

    private void ReadTransform(ObjectPlan plan, JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(at, "expected an object with position, rotation and scale");
            return;
        }
        foreach (var property in UniqueKeys(json, at))
        {
            var where = at.Key(property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "position":
                    if (_values.ReadNumbers(value, 2, 3, where, "[x, y] or [x, y, z]") is { } p)
                        plan.Position = new(p[0], p[1], p.Length > 2 ? p[2] : 0f);
                    break;
                case "rotation":
                    if (value.ValueKind == JsonValueKind.Number) plan.Rotation = (float)value.GetDouble();
                    else _errors.Add(where, "expected a number (degrees about z)");
                    break;
                case "scale":
                    if (value.ValueKind == JsonValueKind.Number) plan.Scale = new((float)value.GetDouble(), (float)value.GetDouble(), 1f);
                    else if (_values.ReadNumbers(value, 2, 3, where, "a number, [x, y] or [x, y, z]") is { } s)
                        plan.Scale = new(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                    break;
                default:
                    _errors.Add(where, "unknown key (a transform has position, rotation and scale)");
                    break;
            }
        }
    }

    private void ReadComponent(ObjectPlan plan, JsonElement json, Where objectAt, Where at, bool merge)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(at, "expected a component { \"type\": \"TypeName\", … }");
            return;
        }
        if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String || typeJson.GetString() is not { Length: > 0 } typeName)
        {
            _errors.Add(at.Key("type"), "required: the component's type name");
            return;
        }
        var componentAt = objectAt.AtComponent(typeName);
        var type = _loader.Types.FindComponent(typeName, out var why);
        if (type is null)
        {
            _errors.Add(componentAt, why);
            return;
        }
        if (type == typeof(Transform))
        {
            _errors.Add(componentAt, "the transform is set with the object's \"transform\" key");
            return;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            _errors.Add(componentAt, $"{type.Name} has no public constructor without parameters");
            return;
        }
        var component = merge ? plan.Components.Find(c => c.Type == type) : null;
        if (component is null)
        {
            component = new ComponentPlan(type);
            plan.Components.Add(component);
        }
        foreach (var field in _values.ReadFields(type, json, componentAt, reservedKey: "type")) component.Set(field);
    }

    // ---- prefabs and assets

    public ObjectPlan? ReadPrefab(string path, string text, string name)
    {
        if (Parse(path, text) is not { } json) return null;
        var file = Where.InFile(path);
        _prefabChain.Add(name);
        _readingPrefab = true;
        var root = ReadObject(json, null, file, file, defaultName: name);
        _readingPrefab = false;
        _prefabChain.RemoveAt(_prefabChain.Count - 1);
        if (root is not null) new ReferenceResolver(new[] { root }, _errors, requireEveryPath: true).ResolveAll();
        return root;
    }

    public void ReadAsset(string path, string text, AssetPlan plan)
    {
        if (Parse(path, text) is not { } json) return;
        var file = Where.InFile(path);
        if (json.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(file, "expected an object { \"type\": \"AssetType\", field: value… }");
            return;
        }
        if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            _errors.Add(file.Key("type"), "required: the asset's type name");
            return;
        }
        var type = _loader.Types.FindAsset(typeJson.GetString()!, out var why);
        if (type is null)
        {
            _errors.Add(file.Key("type"), why);
            return;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            _errors.Add(file.Key("type"), $"{type.Name} has no public constructor without parameters");
            return;
        }
        plan.Type = type;
        plan.Fields.AddRange(_values.ReadFields(type, json, file.AtObject(plan.Name), reservedKey: "type"));
    }

    // ---- helpers

    /// <summary>The object's keys, with a key given twice reported and its repeat skipped.</summary>
    private IEnumerable<JsonProperty> UniqueKeys(JsonElement json, Where at)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (seen.Add(property.Name)) yield return property;
            else _errors.Add(at.Key(property.Name), "given twice");
        }
    }

    private void ForEach(JsonElement json, Where at, Action<JsonElement, Where> read)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            _errors.Add(at, "expected a list");
            return;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray()) read(item, at.Index(i++));
    }
}
