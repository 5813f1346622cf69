/*
 * Turns JSON values from content files into ValuePlan objects, checking each against the type of
 * the member it is meant for. Read picks a reader by that type, and list items, plain objects'
 * fields and call arguments come back to it, so the recursion follows the nesting of the JSON. A
 * failure is recorded in the shared error list and shows as a null result, which lets reading go
 * on and report further mistakes. A result that is not null can still come with errors, because
 * ReadFields leaves bad members out and named prefabs and assets pass their own errors on.
 * EnterPrefab and LeavePrefab must be paired around a prefab's objects, since the innermost scope
 * changes how object paths are read.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lanternmoth.Engine;

/// <summary>
/// Reads one JSON value into a plan for a member of a given type, or records why it cannot.
/// Every kind of member the files may set is decided here, in one place.
/// </summary>
internal sealed class ValueReader(SceneLoader loader, ContentErrors errors, bool sceneObjectsAllowed)
{
    // While a prefab's objects are read into a scene, its paths name its own root by the root's
    // name; they are turned into paths from the scene's roots to where the instance stands.
    private readonly List<(string Root, string InstancePath)> _prefabScopes = new();

    /// <summary>Paths read from now on that start at <paramref name="rootName"/> name the instance at <paramref name="instancePath"/>.</summary>
    public void EnterPrefab(string rootName, string instancePath) => _prefabScopes.Add((rootName, instancePath));

    /// <summary>
    /// Drops the innermost scope, so calls must mirror EnterPrefab in reverse order; with no scope
    /// open, RemoveAt throws.
    /// </summary>
    public void LeavePrefab() => _prefabScopes.RemoveAt(_prefabScopes.Count - 1);

    /// <summary>
    /// Rewrites a path by the innermost scope only, so the instance path given to EnterPrefab must
    /// already start at the scene's roots. With root "Cannon" standing at "Level/Left",
    /// "Cannon/Barrel" becomes "Level/Left/Barrel". A path that starts elsewhere is returned
    /// unchanged.
    /// </summary>
    private string InScope(string path)
    {
        if (_prefabScopes.Count == 0) return path;
        var (root, instancePath) = _prefabScopes[^1];
        if (path == root) return instancePath;
        // The slash in the test keeps "Cannonball" from counting as a child of "Cannon"; the slice
        // starts after the root's name and so keeps the slash for the joined path.
        return path.StartsWith(root + "/", StringComparison.Ordinal) ? instancePath + path[root.Length..] : path;
    }

    /// <summary>Reads the keys of a JSON object as members of a type; <paramref name="reservedKey"/> is skipped.</summary>
    public List<FieldPlan> ReadFields(Type type, JsonElement json, Where at, string? reservedKey)
    {
        // Holds the members that were read without error, in file order. A short list is not a
        // sign of success or failure; the error list is.
        var fields = new List<FieldPlan>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            // The reserved key is passed over before the duplicate check, so a repeated one is not
            // reported here.
            if (property.Name == reservedKey) continue;
            var where = at.Key(property.Name);
            // Enumerating a JsonElement yields repeated keys, so they have to be caught here. The
            // first one stands and later ones are neither looked up nor read.
            if (!seen.Add(property.Name))
            {
                errors.Add(where, "given twice");
                continue;
            }
            var member = MemberSetter.Find(type, property.Name, out var why);
            if (member is null)
            {
                errors.Add(where, why);
                continue;
            }
            // A null value means Read has already recorded why, so nothing more is added for it. A
            // JSON null that the type accepts comes back as ConstantValue.Null and is kept as a
            // field.
            var value = Read(member.Type, property.Value, where);
            if (value is not null && !InRange(member, value, property.Value, where)) continue;
            if (value is not null) fields.Add(new FieldPlan(member, value, where));
        }
        return fields;
    }

    /// <summary>Whether a number fits the member's range; the error quotes the file's own text of it.</summary>
    private bool InRange(MemberSetter member, ValuePlan value, JsonElement json, Where at)
    {
        // Only a single constant that is not null is tested. Members without a range pass, and so
        // do lists and other composite plans.
        if (member.Range is not { } range || value is not ConstantValue { Value: { } v }) return true;
        double number;
        bool whole;
        // The value is boxed in the member's exact type, so each numeric type needs its own case.
        // The flag affects only the wording of the message, not the test.
        switch (v)
        {
            case int i: number = i; whole = true; break;
            case long l: number = l; whole = true; break;
            case uint u: number = u; whole = true; break;
            case float f: number = f; whole = false; break;
            case double d: number = d; whole = false; break;
            default: return true;
        }
        if (range.Allows(number)) return true;
        errors.Add(at, $"expected {range.Expected(whole)}, not {json.GetRawText()}");
        return false;
    }

    /// <summary>
    /// Picks the reader for a type. Null means failure with an error recorded, while an accepted
    /// JSON null gives ConstantValue.Null; callers rely on telling the two apart.
    /// </summary>
    public ValuePlan? Read(Type type, JsonElement json, Where at)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null suits reference types and nullable value types. For a plain int it gives "expected
        // a whole number, not null".
        if (json.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || underlying is not null ? ConstantValue.Null : Fail(at, $"expected {Describe(type)}, not null");
        // From here int? is treated as int, because a boxed nullable with a value is the same as
        // the boxed value.
        type = underlying ?? type;

        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(json.GetBoolean()) : Fail(at, "expected true or false");
        if (type == typeof(int)) return ReadInt(json, at);
        if (type == typeof(uint)) return ReadUInt(json, at);
        if (type == typeof(long))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long l) ? new ConstantValue(l) : Fail(at, "expected a whole number");
        if (type == typeof(float) || type == typeof(double)) return ReadReal(type, json, at);
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? new ConstantValue(json.GetString()) : Fail(at, "expected a text");
        if (type.IsEnum) return ReadEnum(type, json, at);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ReadVector(type, json, at);
        if (type == typeof(Quaternion)) return ReadRotation(json, at);
        if (type == typeof(Color)) return ReadColor(json, at);
        if (type == typeof(SceneEvent)) return ReadCalls(json, at);
        if (typeof(Prefab).IsAssignableFrom(type)) return ReadPrefab(type, json, at);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadAsset(type, json, at);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return ReadObjectPath(type, json, at);
        // Lists must be tested before plain objects, as IsPlainObject turns away types from System
        // namespaces, List among them. The vector and quaternion types need their own cases above
        // for the same reason.
        if (ListValue.ElementTypeOf(type) is { } element) return ReadList(type, element, json, at);
        if (IsPlainObject(type)) return ReadPlainObject(type, json, at);
        return Fail(at, $"a field of type {type.Name} cannot be set from a file");
    }

    /// <summary>Reads [a, b] or [a, b, c] style number lists (vectors, the transform's keys).</summary>
    public float[]? ReadNumbers(JsonElement json, int min, int max, Where at, string expected)
    {
        // The length of the result tells the caller how many numbers were given when min and max
        // differ. One bad item refuses the whole list, with a single error at the list's own
        // place.
        if (json.ValueKind != JsonValueKind.Array) return FailNumbers(at, expected);
        int n = json.GetArrayLength();
        if (n < min || n > max) return FailNumbers(at, expected);
        var numbers = new float[n];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The size test comes before the cast because 1e39 is a valid double but would turn
            // into infinity as a float.
            if (item.ValueKind != JsonValueKind.Number || !IsFloat(item.GetDouble())) return FailNumbers(at, expected);
            numbers[i++] = (float)item.GetDouble();
        }
        return numbers;
    }

    private float[]? FailNumbers(Where at, string expected)
    {
        errors.Add(at, "expected " + expected);
        return null;
    }

    /// <summary>
    /// Returns null so that a reader can record an error and give up in one expression.
    /// </summary>
    private ValuePlan? Fail(Where at, string message)
    {
        errors.Add(at, message);
        return null;
    }

    // ---- numbers, colours, layer masks

    private ValuePlan? ReadInt(JsonElement json, Where at)
    {
        // The JSON kind decides the meaning: 5 is a number, "#FF8000" a colour and ["Wall"] a
        // layer mask. A fraction such as 1.5 or a number beyond the int range is refused, not
        // rounded.
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                return json.TryGetInt32(out int i) ? new ConstantValue(i) : Fail(at, "expected a whole number");
            // Eight digits can exceed int.MaxValue, so the cast must be unchecked: "#FF000080" is
            // kept bit for bit and reads as -16777088. A text without '#' falls through to the
            // default error.
            case JsonValueKind.String when json.GetString()!.StartsWith('#'):
                // An int field given "#RRGGBB" holds a colour as 0xRRGGBB, the way the engine keeps clear colours.
                return TryParseHex(json.GetString()!, out uint rgb) ? new ConstantValue(unchecked((int)rgb)) : Fail(at, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            case JsonValueKind.Array:
                return ReadLayerMask(json, at);
            default:
                return Fail(at, "expected a whole number");
        }
    }

    /// <summary>
    /// Takes numbers and colours as ReadInt does, but no layer names, and needs no wrapping because
    /// eight hex digits fit a uint exactly.
    /// </summary>
    private ValuePlan? ReadUInt(JsonElement json, Where at)
    {
        if (json.ValueKind == JsonValueKind.Number) return json.TryGetUInt32(out uint u) ? new ConstantValue(u) : Fail(at, "expected a whole number of 0 or more");
        if (json.ValueKind == JsonValueKind.String && json.GetString()!.StartsWith('#'))
            return TryParseHex(json.GetString()!, out uint rgb) ? new ConstantValue(rgb) : Fail(at, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return Fail(at, "expected a whole number of 0 or more");
    }

    /// <summary>A layer mask written as the names of its layers: ["Wall", "Saw"].</summary>
    private ValuePlan? ReadLayerMask(JsonElement json, Where at)
    {
        // Each name sets the bit of its layer's index, so layers 3 and 5 give 8 | 32 = 40.
        // Repeated names change nothing and an empty list gives 0.
        int mask = 0;
        bool ok = true;
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // -2 marks an item that is not a text, to tell it from the negative index of an
            // unknown name. The loop carries on after either, so each bad item gets its own
            // message.
            int layer = item.ValueKind == JsonValueKind.String ? loader.LayerIndex(item.GetString()!) : -2;
            if (layer == -2) { errors.Add(at.Index(index), "expected a layer name"); ok = false; }
            else if (layer < 0) { errors.Add(at.Index(index), $"unknown layer '{item.GetString()}'"); ok = false; }
            else mask |= 1 << layer;
            index++;
        }
        return ok ? new ConstantValue(mask) : null;
    }

    /// <summary>"#RRGGBB" gives 0xRRGGBB; "#RRGGBBAA" gives 0xRRGGBBAA.</summary>
    private static bool TryParseHex(string text, out uint value)
    {
        value = 0;
        // The lengths include the '#', leaving six or eight digits. AllowHexSpecifier on its own
        // permits no sign or white space, so "# FF800" fails.
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        return uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private ValuePlan? ReadColor(JsonElement json, Where at)
    {
        // The '#' is required before Color.TryParse is asked, so no other notation gets in,
        // whatever that method accepts.
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { } s && s.StartsWith('#') && Color.TryParse(s, out var color))
            return new ConstantValue(color);
        return Fail(at, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    private ValuePlan? ReadReal(Type type, JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.Number) return Fail(at, "expected a number");
        double d = json.GetDouble();
        if (type == typeof(double)) return new ConstantValue(d);
        // Rounding to float is accepted but overflow is not: 0.1 loses digits silently, while 1e39
        // is an error.
        return IsFloat(d) ? new ConstantValue((float)d) : Fail(at, "number too large");
    }

    /// <summary>
    /// False for infinities and for NaN as well, since a comparison with NaN is false.
    /// </summary>
    private static bool IsFloat(double d) => Math.Abs(d) <= float.MaxValue;

    private ValuePlan? ReadEnum(Type type, JsonElement json, Where at)
    {
        var names = Enum.GetNames(type);
        // The text must match a declared name exactly, case included. Enum.Parse alone would also
        // take numerals such as "1" and comma-separated names.
        if (json.ValueKind == JsonValueKind.String && Array.IndexOf(names, json.GetString()) >= 0)
            return new ConstantValue(Enum.Parse(type, json.GetString()!));
        return Fail(at, "expected one of: " + string.Join(", ", names));
    }

    private ValuePlan? ReadVector(Type type, JsonElement json, Where at)
    {
        if (type == typeof(Vector2))
            return ReadNumbers(json, 2, 2, at, "[x, y]") is { } v2 ? new ConstantValue(new Vector2(v2[0], v2[1])) : null;
        // The third number may be left out, so [3, 4] gives (3, 4, 0). The other two vector types
        // need their exact count.
        if (type == typeof(Vector3))
            return ReadNumbers(json, 2, 3, at, "[x, y] or [x, y, z]") is { } v3 ? new ConstantValue(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0f)) : null;
        return ReadNumbers(json, 4, 4, at, "[x, y, z, w]") is { } v4 ? new ConstantValue(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
    }

    /// <summary>
    /// A rotation: degrees about z, as the transform's "rotation" key takes it, or [x, y, z, w]
    /// for a quaternion written out (kept as written but for its length, so a negated one stays negated).
    /// </summary>
    private ValuePlan? ReadRotation(JsonElement json, Where at)
    {
        // A single number too large for a float falls through to ReadNumbers, which refuses it for
        // not being a list and so supplies the error.
        if (json.ValueKind == JsonValueKind.Number && IsFloat(json.GetDouble()))
            return new ConstantValue(MathX.FromZ((float)json.GetDouble()));
        if (ReadNumbers(json, 4, 4, at, "degrees about z, or a quaternion [x, y, z, w]") is not { } q) return null;
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        // Normalizing divides by the length, so a quaternion close to zero has no usable
        // direction. The limit is on the squared length and means a length below about 0.000001;
        // [0, 0, 0, 2] passes and becomes [0, 0, 0, 1].
        if (rotation.LengthSquared() < 1e-12f) return Fail(at, "expected a quaternion of non-zero length");
        return new ConstantValue(Quaternion.Normalize(rotation));
    }

    // ---- references

    private ValuePlan? ReadObjectPath(Type type, JsonElement json, Where at)
    {
        if (!sceneObjectsAllowed) return Fail(at, "an asset cannot refer to scene objects");
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { Length: > 0 } path)
            return Fail(at, "expected an object path such as \"Canvas/HUD/ShotsText\"");
        // The scope must be applied now, because it will have been left by the time paths are
        // resolved. Whether the object exists is not checked here.
        return new ObjectReference(InScope(path), type, at);
    }

    private ValuePlan? ReadPrefab(Type type, JsonElement json, Where at)
    {
        // The field's type must be able to hold a JsonPrefab, so one declared as another kind of
        // Prefab is refused before the name is looked at.
        if (!type.IsAssignableFrom(typeof(JsonPrefab))) return Fail(at, $"a {type.Name} field cannot name a prefab file");
        if (json.ValueKind != JsonValueKind.String || !ContentPaths.IsValidName(json.GetString()!)) return Fail(at, "expected a prefab name");
        var name = json.GetString()!;
        var prefab = loader.FindPrefab(name);
        if (prefab is null) return Fail(at, $"no prefab '{name}' ({ContentPaths.Display(ContentPaths.File(ContentPaths.Prefabs, name))})");
        // Errors in the prefab's own file are passed on to whoever names it, yet a plan is still
        // returned. Callers must therefore check the error list as well as the result.
        errors.AddLines(prefab.Errors);
        return new PrefabReference(prefab);
    }

    private ValuePlan? ReadAsset(Type type, JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.String || !ContentPaths.IsValidName(json.GetString()!)) return Fail(at, "expected an asset name");
        var name = json.GetString()!;
        // For a type with a list of installed names, that list alone decides; asset files are not
        // searched.
        if (loader.InstalledAssetNames(type) is { } installed)
            return installed.Contains(name) ? new AssetReference(name, type, null, true, at) : Fail(at, $"no {type.Name} named '{name}'");
        var plan = loader.FindAsset(name);
        if (plan is not null)
        {
            errors.AddLines(plan.Errors);
            // Without a type the asset cannot be matched to the field. Its own errors were passed
            // on just above, so no further message is added.
            if (plan.Type is null) return null;
            if (!type.IsAssignableFrom(plan.Type)) return Fail(at, $"asset '{name}' is a {plan.Type.Name}, not a {type.Name}");
        }
        else if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return Fail(at, $"no asset file {ContentPaths.Display(ContentPaths.File(ContentPaths.Assets, name))}, and a {type.Name} cannot be made with defaults");
        }
        return new AssetReference(name, type, plan, false, at);
    }

    // ---- collections and inline objects

    private ValuePlan? ReadList(Type type, Type element, JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.Array) return Fail(at, "expected a list");
        var items = new List<ValuePlan>();
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A failed item refuses the whole list, so later items never move to a wrong index,
            // but the rest are still read for their errors. An accepted JSON null counts as an
            // item.
            var value = Read(element, item, at.Index(i++));
            if (value is null) ok = false;
            else items.Add(value);
        }
        return ok ? new ListValue(type, element, items) : null;
    }

    /// <summary>
    /// Accepts structs, and classes with a public parameterless constructor, that are neither
    /// engine objects nor delegates nor from System namespaces. A type with no namespace passes, as
    /// null is not equal to true.
    /// </summary>
    private static bool IsPlainObject(Type type) =>
        !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type) && !type.IsInterface
        && !type.IsAbstract && !type.IsPrimitive && !type.IsPointer && !type.ContainsGenericParameters
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    private ValuePlan? ReadPlainObject(Type type, JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object with the fields of {type.Name}");
        // ReadFields drops bad members without saying so in its result. Comparing the counts is
        // what stops a half-read object from being used.
        int before = errors.Count;
        var fields = ReadFields(type, json, at, reservedKey: null);
        return errors.Count == before ? new PlainObjectValue(type, fields) : null;
    }

    // ---- scene events

    private ValuePlan? ReadCalls(JsonElement json, Where at)
    {
        if (!sceneObjectsAllowed) return Fail(at, "an asset cannot hold calls to scene objects");
        if (json.ValueKind != JsonValueKind.Array) return Fail(at, "expected a list of calls [{ \"target\", \"component\", \"method\", \"arg\" }]");
        // An empty list gives an event without calls. One bad call refuses the whole event, after
        // the others have been checked too.
        var calls = new List<CallPlan>();
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var call = ReadCall(item, at.Index(i++));
            if (call is null) ok = false;
            else calls.Add(call);
        }
        return ok ? new EventValue(calls) : null;
    }

    private CallPlan? ReadCall(JsonElement json, Where at)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(at, "expected a call { \"target\", \"component\", \"method\", \"arg\" }");
            return null;
        }
        string? target = null, component = null, method = null;
        // Stays null only when the key is absent. "arg": null still counts as an argument, so it
        // selects methods with one parameter.
        JsonElement? argument = null;
        int before = errors.Count;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            var where = at.Key(property.Name);
            if (!seen.Add(property.Name)) { errors.Add(where, "given twice"); continue; }
            switch (property.Name)
            {
                case "target": target = Text(property.Value, where, "an object path"); break;
                case "component": component = Text(property.Value, where, "a component type name"); break;
                case "method": method = Text(property.Value, where, "a method name"); break;
                case "arg": argument = property.Value; break;
                default: errors.Add(where, "unknown key (a call has target, component, method and arg)"); break;
            }
        }
        // Asks which keys were seen, not which values are null, so a target in the wrong form is
        // not reported as missing too.
        if (!seen.Contains("target")) errors.Add(at.Key("target"), "required: the path of the object to call");
        if (!seen.Contains("method")) errors.Add(at.Key("method"), "required: the public method to call");
        // The count matters for the component: a malformed one leaves null, which below would pass
        // for a call on the GameObject itself.
        if (errors.Count > before || target is null || method is null) return null;

        var owner = typeof(GameObject);
        if (component is not null && component != nameof(GameObject))
        {
            var found = loader.Types.FindComponent(component, out var why);
            if (found is null)
            {
                errors.Add(at.Key("component"), why);
                return null;
            }
            // The owner is both the type searched for the method and the type the target reference
            // must supply.
            owner = found;
        }
        var chosen = ChooseMethod(owner, method, argument, at, out var argumentPlan);
        return chosen is null ? null : new CallPlan(new ObjectReference(InScope(target), owner, at.Key("target")), chosen, argumentPlan, at);
    }

    private string? Text(JsonElement json, Where at, string what)
    {
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } s) return s;
        errors.Add(at, "expected " + what);
        return null;
    }

    /// <summary>
    /// The void method (or property setter) the call names, taking no parameter when the call
    /// has no "arg" and one when it does. Among overloads, the one the argument reads as wins:
    /// a whole number prefers int, other numbers float, a text prefers a text parameter.
    /// </summary>
    private MethodInfo? ChooseMethod(Type owner, string name, JsonElement? argument, Where at, out ValuePlan? argumentPlan)
    {
        argumentPlan = null;
        // Special names such as set_text are left out, so a property is addressed by its own name.
        // Its setter is tried only if no method has that name, and then passes the same checks as
        // a method, with one parameter and no result.
        var named = owner.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && !m.IsSpecialName).ToList();
        if (named.Count == 0 && owner.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.SetMethod is { IsPublic: true } setter)
            named.Add(setter);
        if (named.Count == 0)
        {
            errors.Add(at.Key("method"), $"{owner.Name} has no public method '{name}'");
            return null;
        }
        // Optional parameters count in full: a method with one optional parameter does not fit a
        // call without "arg".
        int arity = argument is null ? 0 : 1;
        var fitting = named.Where(m => m.GetParameters().Length == arity && m.ReturnType == typeof(void)).ToList();
        if (fitting.Count == 0)
        {
            // If some method has the right number of parameters, its return type must be what
            // ruled it out, so that is tested first.
            string why = named.Exists(m => m.GetParameters().Length == arity) ? "returns a value; a call must name a method that returns nothing"
                : arity == 0 ? "takes an argument; give it with \"arg\""
                : "takes no argument; remove \"arg\"";
            errors.Add(at.Key("method"), $"{owner.Name}.{name} {why}");
            return null;
        }
        if (argument is not { } arg) return fitting[0];

        // The sort is stable, so overloads of equal preference keep the order reflection gave
        // them.
        var candidates = fitting.Where(m => IsCallArgument(m.GetParameters()[0].ParameterType))
            .OrderBy(m => Preference(m.GetParameters()[0].ParameterType, arg)).ToList();
        if (candidates.Count == 0)
        {
            errors.Add(at.Key("method"), $"{owner.Name}.{name} takes a {fitting[0].GetParameters()[0].ParameterType.Name}; a call's argument is an int, a float, a text, a bool or an object");
            return null;
        }
        ContentErrors? firstFailure = null;
        foreach (var candidate in candidates)
        {
            // Each overload is tried with its own error list, so the messages of one that fails do
            // not reach the file's errors if a later one fits.
            var trial = new ContentErrors();
            var value = new ValueReader(loader, trial, sceneObjectsAllowed).Read(candidate.GetParameters()[0].ParameterType, arg, at.Key("arg"));
            // Both tests are needed, since a reference to a prefab or asset with errors gives a
            // value and errors together.
            if (value is not null && trial.Count == 0)
            {
                argumentPlan = value;
                return candidate;
            }
            // Keeps the errors of the most preferred overload, the closest match to what was
            // written. There is at least one candidate, so this is set whenever the loop ends
            // without a choice.
            firstFailure ??= trial;
        }
        errors.AddLines(firstFailure!.Lines);
        return null;
    }

    /// <summary>
    /// Narrower than what Read accepts: long, double, enum and vector parameters are not offered to
    /// calls.
    /// </summary>
    private static bool IsCallArgument(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool)
        || t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t) || typeof(Prefab).IsAssignableFrom(t);

    /// <summary>
    /// Lower ranks are tried first. With int and float overloads, 5 ranks int 0 and float 1, while
    /// 2.5 or 3000000000 ranks float 1 and int 2. The rank only orders the tries; Read still
    /// decides whether the argument fits.
    /// </summary>
    private static int Preference(Type parameter, JsonElement argument) => argument.ValueKind switch
    {
        JsonValueKind.Number when parameter == typeof(int) => argument.TryGetInt32(out _) ? 0 : 2,
        JsonValueKind.Number when parameter == typeof(float) => 1,
        JsonValueKind.String when parameter == typeof(string) => 0,
        _ => 3,
    };

    private static string Describe(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(int) || type == typeof(uint) || type == typeof(long) ? "a whole number"
        : type.IsEnum ? "one of: " + string.Join(", ", Enum.GetNames(type))
        : "a " + type.Name;
}
