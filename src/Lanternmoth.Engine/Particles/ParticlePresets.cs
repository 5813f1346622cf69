/*
 * Turns the JSON text of particles.json into ParticleSettings by name, and keeps them in a
 * dictionary that particle systems search. Parse walks the root object and gives each entry to
 * Read, which fills one settings object through the small helpers below. Problems go into one
 * error list shared through the ContentJson, so reading carries on past a bad field. Only at the
 * end does Parse throw, which means a caller gets either the complete set or an exception.
 */
using System.Numerics;
using System.Text.Json;

namespace Lanternmoth.Engine.Particles;

/// <summary>
/// Named particle settings read from content (particles.json) and handed to the runtime as a
/// service, where every <see cref="ParticleSystem"/> looks up its preset.
/// </summary>
/// <remarks>
/// File shape: <c>{ name: preset }</c>; every field of a preset is optional:
/// <c>{ "shape": "circle", "duration": 1, "loop": false, "rate": 0, "maxParticles": 100,
/// "bursts": [ { "time": 0, "count": 20 or [min, max] } ], "lifetime", "speed", "size",
/// "rotation", "spin": number or [min, max], "direction": 90, "spread": 0, "radius": 0,
/// "gravity": 0, "drag": 0, "colors": [ "#RRGGBB[AA]" ], "colorOverLife": [ { "time", "color" } ],
/// "sizeOverLife": [ { "time", "value" } ] }</c>.
/// </remarks>
public sealed class ParticlePresets
{
    public const string FileName = "particles.json";

    /// <summary>
    /// AllowOnly checks each preset against this list, so a field that Read starts to look up must
    /// be added here as well.
    /// </summary>
    private static readonly string[] Fields =
    {
        "shape", "duration", "loop", "rate", "maxParticles", "bursts", "lifetime", "speed", "size", "rotation", "spin",
        "direction", "spread", "radius", "gravity", "drag", "colors", "colorOverLife", "sizeOverLife",
    };

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Spark" and "spark" are two presets.
    /// </summary>
    private readonly Dictionary<string, ParticleSettings> _presets = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ParticleSettings> All => _presets;

    /// <summary>
    /// Null for an unknown name. The stored object itself is returned, not a copy, so changing it
    /// changes every system that uses the preset.
    /// </summary>
    public ParticleSettings? Find(string name) => _presets.GetValueOrDefault(name);

    /// <summary>
    /// Replaces a preset of the same name; systems that have already looked it up keep the settings
    /// object they hold.
    /// </summary>
    public void Add(string name, ParticleSettings settings) => _presets[name] = settings;

    /// <exception cref="FormatException">The file is not a valid preset list; the message lists every problem with the file, path and field.</exception>
    public static ParticlePresets LoadFile(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="FormatException">The text is not a valid preset list; the message lists every problem, each naming <paramref name="source"/>, the path and the field.</exception>
    public static ParticlePresets Parse(string json, string source = FileName)
    {
        var j = new ContentJson(source, new ContentErrors());
        var presets = new ParticlePresets();
        if (j.Parse(json) is { } root && j.IsObject(root, j.Top, "an object of presets by name"))
            foreach (var p in j.Keys(root, j.Top))
            {
                var at = j.Top.Key(p.Name);
                if (j.IsObject(p.Value, at) && Read(j, p.Value, at) is { } settings) presets.Add(p.Name, settings);
            }
        // Thrown after the loop so that problems from all presets are reported together.
        j.ThrowIfAny();
        return presets;
    }

    /// <summary>
    /// Null when this preset added any problem. The fallback values used after a problem only let
    /// reading go on; they never reach a finished preset.
    /// </summary>
    private static ParticleSettings? Read(ContentJson j, JsonElement o, Where at)
    {
        // The error list is shared by all presets, so the count at the start tells this preset's
        // problems from earlier ones: if it begins at 2 and still stands at 2 at the end, this
        // preset is good.
        int before = j.Errors.Count;
        j.AllowOnly(o, at, Fields);
        // These fallbacks repeat the initial values in ParticleSettings; change both together, or
        // presets and settings made in code will start from different defaults.
        var s = new ParticleSettings
        {
            Shape = j.Text(o, "shape", at) ?? "circle",
            Duration = NonNegative(j, o, "duration", at, 1f),
            Loop = j.Bool(o, "loop", at, false),
            Rate = NonNegative(j, o, "rate", at, 0f),
            MaxParticles = j.Int(o, "maxParticles", at, 100),
            Lifetime = Range(j, o, "lifetime", at, new FloatRange(1f)),
            Speed = Range(j, o, "speed", at, new FloatRange(1f)),
            Size = Range(j, o, "size", at, new FloatRange(0.1f)),
            Rotation = Range(j, o, "rotation", at, new FloatRange(0f)),
            Spin = Range(j, o, "spin", at, new FloatRange(0f)),
            Direction = j.Number(o, "direction", at, 90f),
            Spread = j.Number(o, "spread", at, 0f),
            Radius = NonNegative(j, o, "radius", at, 0f),
            Gravity = j.Number(o, "gravity", at, 0f),
            Drag = NonNegative(j, o, "drag", at, 0f),
        };
        if (s.MaxParticles <= 0) j.Fail(at.Key("maxParticles"), "expected at least 1");
        // Checking Min is enough, because Range never returns a Max below it. Age is divided by
        // the lifetime when a particle is refreshed.
        if (s.Lifetime.Min <= 0f) j.Fail(at.Key("lifetime"), "a lifetime must be above 0");

        var burstsAt = at.Key("bursts");
        if (ContentJson.Find(o, "bursts") is { } bursts && j.IsArray(bursts, burstsAt))
        {
            var list = new List<ParticleBurst>();
            int i = 0;
            foreach (var burst in bursts.EnumerateArray())
            {
                // The index advances before any entry is skipped, so reported paths match
                // positions in the file.
                var burstAt = burstsAt.Index(i++);
                if (!j.IsObject(burst, burstAt)) continue;
                j.AllowOnly(burst, burstAt, "time", "count");
                float time = j.Number(burst, "time", burstAt, 0f);
                if (j.Required(burst, "count", burstAt) is not { } count) continue;
                var countAt = burstAt.Key("count");
                // A plain number fills every component, so 20 becomes min 20 and max 20, and Pick
                // then returns 20 without drawing a random number.
                Vector4? c = count.ValueKind == JsonValueKind.Array
                    ? j.Numbers(count, 2, allowSingle: false, countAt)
                    : j.Number(count, countAt) is { } n ? new Vector4(n) : null;
                if (c is not { } range) continue;
                // The values arrive as floats, so whole numbers are checked before the casts: [2,
                // 5] and 0 pass, while 2.5, -1 and [5, 2] are refused.
                if (range.X < 0 || range.Y < range.X || range.X != MathF.Floor(range.X) || range.Y != MathF.Floor(range.Y))
                    j.Fail(countAt, "expected a whole number, or [min, max] whole numbers with min ≤ max");
                else list.Add(new ParticleBurst(time, (int)range.X, (int)range.Y));
            }
            s.Bursts = list;
        }
        var colorsAt = at.Key("colors");
        if (ContentJson.Find(o, "colors") is { } colors && j.IsArray(colors, colorsAt))
        {
            var list = new List<Vector4>();
            int i = 0;
            foreach (var c in colors.EnumerateArray())
                if (j.Color(c, colorsAt.Index(i++)) is { } color) list.Add(color);
            if (colors.GetArrayLength() == 0) j.Fail(colorsAt, "expected at least one colour");
            s.Colors = list;
        }
        // Curves are made only from a file without problems: their constructors check the keys too.
        if (ContentJson.Find(o, "colorOverLife") is { } col)
        {
            var keys = new List<(float, Vector4)>();
            foreach (var (time, value, keyAt) in Keys(j, col, "color", at.Key("colorOverLife")))
                if (j.Color(value, keyAt.Key("color")) is { } color) keys.Add((time, color));
            // The count covers everything read so far in this preset, so a bad burst also leaves
            // the gradient unbuilt.
            if (j.Errors.Count == before) s.ColorOverLife = new ColorGradient(keys);
        }
        if (ContentJson.Find(o, "sizeOverLife") is { } sol)
        {
            var keys = new List<(float, float)>();
            foreach (var (time, value, keyAt) in Keys(j, sol, "value", at.Key("sizeOverLife")))
                if (j.Number(value, keyAt.Key("value")) is { } size) keys.Add((time, size));
            if (j.Errors.Count == before) s.SizeOverLife = new FloatCurve(keys);
        }
        return j.Errors.Count == before ? s : null;
    }

    /// <summary>The keys of a curve, in time order: their times and the values still to read.</summary>
    private static List<(float Time, JsonElement Value, Where At)> Keys(ContentJson j, JsonElement list, string valueField, Where at)
    {
        var keys = new List<(float, JsonElement, Where)>();
        if (!j.IsArray(list, at)) return keys;
        // Lets the first key have any time.
        float last = float.NegativeInfinity;
        int i = 0;
        foreach (var key in list.EnumerateArray())
        {
            var keyAt = at.Index(i++);
            if (!j.IsObject(key, keyAt)) continue;
            j.AllowOnly(key, keyAt, "time", valueField);
            float? time = j.Required(key, "time", keyAt) is { } t ? j.Number(t, keyAt.Key("time")) : null;
            var value = j.Required(key, valueField, keyAt);
            // An incomplete key is skipped without touching last, so the next key is compared with
            // the last complete one.
            if (time is not { } keyTime || value is not { } keyValue) continue;
            // Equal times pass. With 0, 0.6, 0.4, 0.5 only 0.4 is reported, because last then
            // moves back to 0.4. The misplaced key is still returned, so its value gets checked
            // too.
            if (keyTime < last) j.Fail(keyAt, "keys must be in time order");
            last = keyTime;
            keys.Add((keyTime, keyValue, keyAt));
        }
        if (list.GetArrayLength() == 0) j.Fail(at, "expected at least one key");
        return keys;
    }

    /// <summary>
    /// A missing field gives the fallback silently; a malformed or reversed one gives it too, but
    /// the preset is then dropped by Read.
    /// </summary>
    private static FloatRange Range(ContentJson j, JsonElement o, string key, Where at, FloatRange fallback)
    {
        if (ContentJson.Find(o, key) is not { } t) return fallback;
        if (j.Numbers(t, 2, allowSingle: true, at.Key(key)) is not { } v) return fallback;
        if (v.Y < v.X)
        {
            j.Fail(at.Key(key), "expected [min, max] with min ≤ max");
            return fallback;
        }
        return new FloatRange(v.X, v.Y);
    }

    /// <summary>
    /// Zero is accepted; a negative number is reported and replaced by the fallback.
    /// </summary>
    private static float NonNegative(ContentJson j, JsonElement o, string key, Where at, float fallback)
    {
        float v = j.Number(o, key, at, fallback);
        if (v >= 0f) return v;
        j.Fail(at.Key(key), "expected a number ≥ 0");
        return fallback;
    }
}
