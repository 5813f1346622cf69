/*
 * Turns a sprites JSON text into named Sprite and Material objects and hands them to a runtime.
 * Parse checks the text and passes each entry to the nested Reader, which resolves "like" chains,
 * palettes, defaults and ranges and signals a problem with a FormatException. Parse gathers those
 * messages and returns a library only when there are none. Install then registers the library as a
 * service and its contents as assets, where scene references look them up by name, so it has to
 * run before a scene that uses them is built.
 */
using System.Numerics;
using System.Text.Json;

namespace Lanternmoth.Engine;

/// <summary>
/// The sprites and materials of the game by name, read from the content's sprites file. Each
/// runtime gets its own library (materials carry per-run state such as a fill level); the
/// program installs it, and scenes name sprites and materials by these names.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>The finest a sprite may ask to be rasterised beyond the program's scale (<see cref="Sprite.Detail"/>).</summary>
    public const float MaxDetail = 8f;

    /// <summary>
    /// Names compare ordinally, so "Fan" and "fan" are two sprites. Sprites and materials sit in
    /// separate tables, so one of each may share a name here; Install has one asset table for both.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view of the table, not a copy: adding a sprite while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    public IReadOnlyCollection<Material> Materials => _materials.Values;

    public Sprite? Find(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    /// <exception cref="KeyNotFoundException">No sprite has the name.</exception>
    public Sprite Get(string name) => Find(name) ?? throw new KeyNotFoundException($"No sprite named '{name}'.");

    public Material? FindMaterial(string name) => _materials.TryGetValue(name, out var m) ? m : null;

    /// <exception cref="KeyNotFoundException">No material has the name.</exception>
    public Material GetMaterial(string name) => FindMaterial(name) ?? throw new KeyNotFoundException($"No material named '{name}'.");

    /// <summary>
    /// The key is the sprite's name at this moment; changing the name afterwards does not move the
    /// entry. A taken name throws and leaves the earlier sprite in place.
    /// </summary>
    public void Add(Sprite sprite)
    {
        if (!_sprites.TryAdd(sprite.Name, sprite)) throw new InvalidOperationException($"A sprite named '{sprite.Name}' already exists.");
    }

    public void AddMaterial(Material material)
    {
        if (!_materials.TryAdd(material.Name, material)) throw new InvalidOperationException($"A material named '{material.Name}' already exists.");
    }

    /// <summary>
    /// Makes the library the runtime's: a service for renderers and the program, and every
    /// sprite and material a named asset, so a scene reference by name finds the shared instance.
    /// </summary>
    public void Install(Runtime runtime)
    {
        runtime.Services.Set(this);
        // An asset that already has the name is kept, and scene references then get that one
        // instead of the library's sprite. Find and Get on the library still return its own.
        foreach (var s in _sprites.Values)
            if (runtime.Assets.Find<DataAsset>(s.Name) is null) runtime.Assets.Add(s);
        // Runs after the sprites, so a material whose name a sprite has just taken is not
        // registered as an asset and is reachable only through FindMaterial and GetMaterial.
        foreach (var m in _materials.Values)
            if (runtime.Assets.Find<DataAsset>(m.Name) is null) runtime.Assets.Add(m);
    }

    /// <summary>The library installed in the runtime, or null.</summary>
    public static SpriteLibrary? Of(Runtime runtime) => runtime.Services.Find<SpriteLibrary>();

    /// <summary>
    /// Reads a sprites file. A sprite may name another with "like" to take its size and layers,
    /// and give its own "palette"; a layer colour "$key" is looked up in that palette.
    /// </summary>
    /// <exception cref="FormatException">
    /// The text is not a valid sprites file; the message lists every sprite and material that is
    /// wrong (the first problem of each), naming the file and the field.
    /// </exception>
    public static SpriteLibrary Parse(string json, string sourceName)
    {
        var errors = new ContentErrors();
        var lib = new SpriteLibrary();
        var reader = new Reader(sourceName);
        // Without a root element nothing is read, and the error count below decides alone whether
        // the caller gets an exception or an empty library.
        if (ContentJson.Parse(json, new Where(sourceName, "", "", false), errors) is { } root)
        {
            // A sprite's problems stop that sprite, not the file: the next one is still read.
            void Each(Action read)
            {
                try
                {
                    read();
                }
                catch (FormatException e)
                {
                    errors.AddLines([e.Message]);
                }
            }
            // The outer Each catches a wrong root or a section of the wrong kind, which ends the
            // reading there; the inner ones catch a single sprite or material, so its neighbours
            // are still read.
            Each(() =>
            {
                if (root.ValueKind != JsonValueKind.Object) throw reader.Fail("", "expected an object with \"sprites\" and \"materials\"");
                // Uses the overload that records instead of throwing: an unknown root key makes
                // Parse fail in the end, but the sections below are still checked first.
                reader.AllowOnly(root, "", Reader.RootKeys, errors);
                if (root.TryGetProperty("sprites", out var sprites))
                {
                    reader.Expect(sprites, JsonValueKind.Object, "sprites");
                    // Gathers the raw sprites before reading any, so "like" may name a sprite that
                    // stands later in the file. If a name occurs twice, the later entry replaces
                    // the earlier one.
                    var raw = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                    foreach (var p in sprites.EnumerateObject()) raw[p.Name] = p.Value;
                    foreach (var name in raw.Keys) Each(() => lib.Add(reader.ReadSprite(name, raw)));
                }
                if (root.TryGetProperty("materials", out var materials))
                {
                    reader.Expect(materials, JsonValueKind.Object, "materials");
                    foreach (var p in materials.EnumerateObject()) Each(() => lib.AddMaterial(reader.ReadMaterial(p.Name, p.Value)));
                }
            });
        }
        // All or nothing: one bad entry withholds the whole library, so callers never see a partly
        // read one.
        if (errors.Count > 0) throw new FormatException(errors.ToString());
        return lib;
    }

    /// <summary>
    /// Keeps no state but the source name used in messages, so entries can be read in any order and
    /// a failed one leaves nothing behind for the next.
    /// </summary>
    private sealed class Reader(string source)
    {
        /// <summary>
        /// Builds the exception without throwing it; callers write "throw Fail(...)". With source
        /// "a.json" and path "sprites.fan.size" the message starts "a.json: sprites.fan.size: "; an
        /// empty path, for the root, is left out.
        /// </summary>
        public FormatException Fail(string path, string message) =>
            new(path.Length == 0 ? $"{source}: {message}" : $"{source}: {path}: {message}");

        public void Expect(JsonElement e, JsonValueKind kind, string path)
        {
            if (e.ValueKind != kind) throw Fail(path, $"expected {Describe(kind)}");
        }

        private static string Describe(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Number => "a number",
            JsonValueKind.String => "a text",
            _ => kind.ToString().ToLowerInvariant(),
        };

        /// <summary>
        /// Resolves inheritance from the raw JSON, not from finished sprites, so it does not matter
        /// whether an ancestor was read before or failed on its own. The name must be a key of the
        /// dictionary.
        /// </summary>
        public Sprite ReadSprite(string name, Dictionary<string, JsonElement> all)
        {
            // The chain of "like" from this sprite to its first ancestor; nearer ones win.
            var chain = new List<JsonElement>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            string current = name;
            while (true)
            {
                // Ends a loop in the chain: if a is like b and b is like a, the third pass meets a
                // again and fails instead of running forever.
                if (!seen.Add(current)) throw Fail($"sprites.{name}.like", $"'{current}' leads back to itself");
                var e = all[current];
                Expect(e, JsonValueKind.Object, $"sprites.{current}");
                // Only the sprite's own keys are checked. Ancestors come from the same dictionary
                // and get this check when they are read themselves, so a misspelt key is not
                // reported again for each descendant.
                if (current == name) AllowOnly(e, $"sprites.{name}", SpriteKeys);
                chain.Add(e);
                if (!e.TryGetProperty("like", out var like)) break;
                Expect(like, JsonValueKind.String, $"sprites.{current}.like");
                var next = like.GetString()!;
                if (!all.ContainsKey(next)) throw Fail($"sprites.{current}.like", $"no sprite named '{next}'");
                current = next;
            }

            // The nearest sprite that has the key supplies the whole value; lists are not merged,
            // so a sprite's own "layers" replaces the inherited one entirely. A JSON null counts
            // as present and then fails the type check.
            JsonElement? Pick(string key)
            {
                foreach (var e in chain)
                    if (e.TryGetProperty(key, out var v)) return v;
                return null;
            }

            var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
            // Palettes, unlike other settings, are merged: from the farthest ancestor to the
            // sprite itself, so nearer entries overwrite.
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                if (!chain[i].TryGetProperty("palette", out var pal)) continue;
                Expect(pal, JsonValueKind.Object, $"sprites.{name}.palette");
                // The half-built palette is passed in, so an entry may use "$key" for a colour
                // read earlier. It is resolved at once: if the ancestor has body red and trim
                // "$body", a sprite that sets only body to blue keeps a red trim.
                foreach (var p in pal.EnumerateObject()) palette[p.Name] = ReadColor(p.Value, $"sprites.{name}.palette.{p.Name}", palette);
            }

            string path = $"sprites.{name}";
            var size = Pick("size") is { } sz ? ReadVector(sz, $"{path}.size") : new Vector2(64, 64);
            // Checked before the cast to int below, which drops fractions: 63.9 passes and becomes
            // 63, and the result stays within 1 to 4096.
            if (size.X < 1 || size.Y < 1 || size.X > 4096 || size.Y > 4096) throw Fail($"{path}.size", "expected a width and height from 1 to 4096 pixels");
            float ppu = Pick("ppu") is { } pp ? ReadNumber(pp, $"{path}.ppu") : Sprite.DefaultPixelsPerUnit;
            if (ppu <= 0) throw Fail($"{path}.ppu", "expected a positive number");
            float detail = Pick("detail") is { } dt ? ReadNumber(dt, $"{path}.detail") : 1f;
            // Written as a negated range so that NaN, for which both comparisons are false, would
            // be refused too.
            if (!(detail >= 1f && detail <= MaxDetail)) throw Fail($"{path}.detail", $"expected a number from 1 to {MaxDetail}");
            var pivot = Pick("pivot") is { } pv ? ReadVector(pv, $"{path}.pivot") : new Vector2(0.5f, 0.5f);
            var border = Pick("border") is { } bd ? ReadVector4(bd, $"{path}.border") : Vector4.Zero;
            string? texture = null;
            if (Pick("texture") is { } tx)
            {
                Expect(tx, JsonValueKind.String, $"{path}.texture");
                texture = tx.GetString();
            }

            var layers = new List<SpriteLayer>();
            if (Pick("layers") is { } ls)
            {
                Expect(ls, JsonValueKind.Array, $"{path}.layers");
                int i = 0;
                foreach (var l in ls.EnumerateArray())
                {
                    // Inherited layers are read anew with this sprite's size and merged palette.
                    // That is how a variant recolours its ancestor: a layer coloured "$body" takes
                    // the variant's own body colour.
                    layers.Add(ReadLayer(l, $"{path}.layers[{i}]", size, palette));
                    i++;
                }
            }
            // Looks at the resolved values, so either may be inherited. An own empty "layers" list
            // hides the ancestor's layers and then needs a texture.
            if (layers.Count == 0 && texture is null) throw Fail(path, "expected \"layers\" or a \"texture\"");

            return new Sprite
            {
                Name = name,
                Width = (int)size.X,
                Height = (int)size.Y,
                PixelsPerUnit = ppu,
                Detail = detail,
                Pivot = pivot,
                Border = border,
                Layers = layers,
                TexturePath = texture,
            };
        }

        private SpriteLayer ReadLayer(JsonElement l, string path, Vector2 spriteSize, Dictionary<string, Color> palette)
        {
            Expect(l, JsonValueKind.Object, path);
            // A misspelt key stops the whole sprite, not just this layer, since the exception
            // leaves ReadSprite.
            foreach (var p in l.EnumerateObject())
                if (Array.IndexOf(LayerKeys, p.Name) < 0) throw Fail($"{path}.{p.Name}", "unknown layer setting");
            if (!l.TryGetProperty("shape", out var shapeEl)) throw Fail($"{path}.shape", "missing");
            Expect(shapeEl, JsonValueKind.String, $"{path}.shape");
            var shapeName = shapeEl.GetString()!;
            // Underscores and case are ignored, so "rounded_box" finds RoundedBox. Enum.TryParse
            // also accepts numbers, and "3" would become Capsule; the int.TryParse test refuses
            // that.
            if (!Enum.TryParse<SpriteShape>(shapeName.Replace("_", "", StringComparison.Ordinal), ignoreCase: true, out var shape) || int.TryParse(shapeName, out _))
                throw Fail($"{path}.shape", $"unknown shape '{shapeName}'");

            Vector2 size = spriteSize;
            if (l.TryGetProperty("size", out var s)) size = ReadVector(s, $"{path}.size");
            // A radius wins over "size" when both are given: radius 10 makes a 20 by 20 box. With
            // neither, the layer fills the sprite's box.
            if (l.TryGetProperty("radius", out var r))
            {
                float rr = ReadNumber(r, $"{path}.radius");
                size = new Vector2(rr * 2, rr * 2);
            }
            var color = l.TryGetProperty("color", out var c) ? ReadColor(c, $"{path}.color", palette) : Color.White;
            Color? bottom = l.TryGetProperty("bottom", out var bc) ? ReadColor(bc, $"{path}.bottom", palette) : null;
            // Multiplies the alpha the colours already have, at both ends of a gradient: a colour
            // at 0.8 with "alpha" 0.5 ends at 0.4.
            if (l.TryGetProperty("alpha", out var al))
            {
                float a = ReadNumber(al, $"{path}.alpha");
                color.a *= a;
                if (bottom is { } bb) bottom = bb.WithAlpha(bb.a * a);
            }
            var vertices = new List<Vector2>();
            if (l.TryGetProperty("vertices", out var vs))
            {
                Expect(vs, JsonValueKind.Array, $"{path}.vertices");
                int i = 0;
                foreach (var v in vs.EnumerateArray()) vertices.Add(ReadVector(v, $"{path}.vertices[{i++}]"));
            }
            if (shape == SpriteShape.Polygon && vertices.Count < 3) throw Fail($"{path}.vertices", "a polygon needs at least three points");
            // The cast drops fractions before the range checks, so 2.9 copies become 2, while 0.5
            // becomes 0 and fails.
            int repeat = l.TryGetProperty("repeat", out var rp) ? (int)ReadNumber(rp, $"{path}.repeat") : 1;
            int points = l.TryGetProperty("points", out var pt) ? (int)ReadNumber(pt, $"{path}.points") : 5;
            if (repeat < 1) throw Fail($"{path}.repeat", "expected 1 or more");
            if (points < 2) throw Fail($"{path}.points", "expected 2 or more");

            return new SpriteLayer
            {
                Shape = shape,
                Offset = l.TryGetProperty("at", out var at) ? ReadVector(at, $"{path}.at") : Vector2.Zero,
                Size = size,
                Corner = Num(l, "corner", path, 0),
                Rotation = Num(l, "rotation", path, 0),
                Color = color,
                BottomColor = bottom,
                Stroke = Num(l, "stroke", path, 0),
                Soft = Num(l, "soft", path, 0),
                Clip = Bool(l, "clip", path),
                Invert = Bool(l, "invert", path),
                Repeat = repeat,
                Points = points,
                Inner = Num(l, "inner", path, 0.5f),
                Vertices = vertices,
                Dash = Num(l, "dash", path, 0),
            };
        }

        public static readonly string[] RootKeys = { "sprites", "materials" };

        /// <summary>
        /// A key read through Pick must be listed here too, or files that use it are refused.
        /// "note" is accepted but read nowhere, which leaves room for remarks.
        /// </summary>
        private static readonly string[] SpriteKeys = { "like", "palette", "size", "ppu", "detail", "pivot", "border", "texture", "layers", "note" };

        private static readonly string[] MaterialKeys = { "shader", "color", "floats", "colors" };

        /// <summary>Stops at the first key the object may not have (a misspelt one would otherwise go quietly unused).</summary>
        public void AllowOnly(JsonElement e, string path, string[] keys)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(keys, p.Name) < 0)
                    throw Fail(path.Length == 0 ? p.Name : $"{path}.{p.Name}", $"unknown field '{p.Name}'; expected one of {string.Join(", ", keys)}");
        }

        /// <summary>Lists every key the object may not have and goes on.</summary>
        public void AllowOnly(JsonElement e, string path, string[] keys, ContentErrors errors)
        {
            // The throwing overload stops at the first unknown key, so one call adds at most one
            // message.
            try
            {
                AllowOnly(e, path, keys);
            }
            catch (FormatException x)
            {
                errors.AddLines([x.Message]);
            }
        }

        private static readonly string[] LayerKeys =
        {
            "shape", "at", "size", "radius", "corner", "rotation", "color", "bottom", "alpha", "stroke", "soft",
            "clip", "invert", "repeat", "points", "inner", "vertices", "dash", "note",
        };

        /// <summary>
        /// Materials have no "like" and no palette, so a "$key" colour fails here. Names under
        /// "floats" and "colors" are free and go to the material unchecked, as does the shader
        /// name.
        /// </summary>
        public Material ReadMaterial(string name, JsonElement e)
        {
            string path = $"materials.{name}";
            Expect(e, JsonValueKind.Object, path);
            AllowOnly(e, path, MaterialKeys);
            string shader = Material.SpriteShader;
            if (e.TryGetProperty("shader", out var sh))
            {
                Expect(sh, JsonValueKind.String, $"{path}.shader");
                shader = sh.GetString()!;
            }
            var m = new Material(name, shader);
            if (e.TryGetProperty("color", out var c)) m.color = ReadColor(c, $"{path}.color", null);
            if (e.TryGetProperty("floats", out var fs))
            {
                Expect(fs, JsonValueKind.Object, $"{path}.floats");
                foreach (var p in fs.EnumerateObject()) m.SetFloat(p.Name, ReadNumber(p.Value, $"{path}.floats.{p.Name}"));
            }
            if (e.TryGetProperty("colors", out var cs))
            {
                Expect(cs, JsonValueKind.Object, $"{path}.colors");
                foreach (var p in cs.EnumerateObject()) m.SetColor(p.Name, ReadColor(p.Value, $"{path}.colors.{p.Name}", null));
            }
            return m;
        }

        /// <summary>
        /// The fallback stands in only for a missing key; a value of the wrong kind fails instead
        /// of being replaced.
        /// </summary>
        private float Num(JsonElement l, string key, string path, float fallback) =>
            l.TryGetProperty(key, out var v) ? ReadNumber(v, $"{path}.{key}") : fallback;

        private bool Bool(JsonElement l, string key, string path)
        {
            if (!l.TryGetProperty(key, out var v)) return false;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{path}.{key}", "expected true or false");
            return v.GetBoolean();
        }

        private float ReadNumber(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Fail(path, "expected a number");
            return (float)e.GetDouble();
        }

        private Vector2 ReadVector(JsonElement e, string path)
        {
            // A bad element is reported under the path of the whole pair, without its index.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Fail(path, "expected two numbers [x, y]");
            return new Vector2(ReadNumber(e[0], path), ReadNumber(e[1], path));
        }

        private Vector4 ReadVector4(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) throw Fail(path, "expected four numbers [left, bottom, right, top]");
            return new Vector4(ReadNumber(e[0], path), ReadNumber(e[1], path), ReadNumber(e[2], path), ReadNumber(e[3], path));
        }

        /// <summary>
        /// Palette names are matched by exact case after the "$". A null palette means that no
        /// names are allowed, so each "$" text ends in the error below.
        /// </summary>
        private Color ReadColor(JsonElement e, string path, Dictionary<string, Color>? palette)
        {
            if (e.ValueKind != JsonValueKind.String) throw Fail(path, "expected a colour text such as \"#FF5D8F\"");
            var text = e.GetString()!;
            if (text.StartsWith('$'))
            {
                if (palette is not null && palette.TryGetValue(text[1..], out var named)) return named;
                throw Fail(path, $"no palette colour '{text[1..]}'");
            }
            if (!Color.TryParse(text, out var c)) throw Fail(path, $"'{text}' is not a colour; expected #RRGGBB or #RRGGBBAA");
            return c;
        }
    }
}
