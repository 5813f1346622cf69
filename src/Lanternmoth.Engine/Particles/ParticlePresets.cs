using System.Numerics;
using Lanternmoth.Engine.Animation;
using Newtonsoft.Json.Linq;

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

    private static readonly string[] Fields =
    {
        "shape", "duration", "loop", "rate", "maxParticles", "bursts", "lifetime", "speed", "size", "rotation", "spin",
        "direction", "spread", "radius", "gravity", "drag", "colors", "colorOverLife", "sizeOverLife",
    };

    private readonly Dictionary<string, ParticleSettings> _presets = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ParticleSettings> All => _presets;

    public ParticleSettings? Find(string name) => _presets.GetValueOrDefault(name);

    public void Add(string name, ParticleSettings settings) => _presets[name] = settings;

    /// <exception cref="FormatException">The file is not a valid preset list; the message names the file, path and field.</exception>
    public static ParticlePresets LoadFile(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="FormatException">The text is not a valid preset list; the message names <paramref name="source"/>, path and field.</exception>
    public static ParticlePresets Parse(string json, string source = FileName)
    {
        var j = new ContentJson(source);
        var presets = new ParticlePresets();
        foreach (var p in j.Root(json).Properties())
            presets.Add(p.Name, Read(j, j.Object(p.Value)));
        return presets;
    }

    private static ParticleSettings Read(ContentJson j, JObject o)
    {
        j.AllowOnly(o, Fields);
        var s = new ParticleSettings
        {
            Shape = j.Text(o, "shape") ?? "circle",
            Duration = NonNegative(j, o, "duration", 1f),
            Loop = j.Bool(o, "loop", false),
            Rate = NonNegative(j, o, "rate", 0f),
            MaxParticles = j.Int(o, "maxParticles", 100),
            Lifetime = Range(j, o, "lifetime", new FloatRange(1f)),
            Speed = Range(j, o, "speed", new FloatRange(1f)),
            Size = Range(j, o, "size", new FloatRange(0.1f)),
            Rotation = Range(j, o, "rotation", new FloatRange(0f)),
            Spin = Range(j, o, "spin", new FloatRange(0f)),
            Direction = j.Number(o, "direction", 90f),
            Spread = j.Number(o, "spread", 0f),
            Radius = NonNegative(j, o, "radius", 0f),
            Gravity = j.Number(o, "gravity", 0f),
            Drag = NonNegative(j, o, "drag", 0f),
        };
        if (s.MaxParticles <= 0) throw j.Fail(o["maxParticles"]!, "expected at least 1");
        if (s.Lifetime.Min <= 0f) throw j.Fail(o["lifetime"]!, "a lifetime must be above 0");

        if (o["bursts"] is { } bursts)
        {
            var list = new List<ParticleBurst>();
            foreach (var b in j.Array(bursts))
            {
                var burst = j.Object(b);
                j.AllowOnly(burst, "time", "count");
                float time = j.Number(burst, "time", 0f);
                var count = j.Required(burst, "count");
                var c = count is JArray ? j.Numbers(count, 2, allowSingle: false) : new Vector4(j.Number(count));
                if (c.X < 0 || c.Y < c.X || c.X != MathF.Floor(c.X) || c.Y != MathF.Floor(c.Y))
                    throw j.Fail(count, "expected a whole number, or [min, max] whole numbers with min ≤ max");
                list.Add(new ParticleBurst(time, (int)c.X, (int)c.Y));
            }
            s.Bursts = list;
        }
        if (o["colors"] is { } colors)
        {
            var list = new List<Vector4>();
            foreach (var c in j.Array(colors)) list.Add(j.Color(c));
            if (list.Count == 0) throw j.Fail(colors, "expected at least one colour");
            s.Colors = list;
        }
        if (o["colorOverLife"] is { } col)
        {
            var keys = new List<(float, Vector4)>();
            foreach (var k in Keys(j, col, "color")) keys.Add((j.Number(k["time"]!), j.Color(k["color"]!)));
            s.ColorOverLife = new ColorGradient(keys);
        }
        if (o["sizeOverLife"] is { } sol)
        {
            var keys = new List<(float, float)>();
            foreach (var k in Keys(j, sol, "value")) keys.Add((j.Number(k["time"]!), j.Number(k["value"]!)));
            s.SizeOverLife = new FloatCurve(keys);
        }
        return s;
    }

    private static List<JObject> Keys(ContentJson j, JToken token, string valueField)
    {
        var keys = new List<JObject>();
        float last = float.NegativeInfinity;
        foreach (var k in j.Array(token))
        {
            var key = j.Object(k);
            j.AllowOnly(key, "time", valueField);
            float time = j.Number(j.Required(key, "time"));
            j.Required(key, valueField);
            if (time < last) throw j.Fail(key, "keys must be in time order");
            last = time;
            keys.Add(key);
        }
        if (keys.Count == 0) throw j.Fail(token, "expected at least one key");
        return keys;
    }

    private static FloatRange Range(ContentJson j, JObject o, string key, FloatRange fallback)
    {
        if (o[key] is not { } t) return fallback;
        var v = j.Numbers(t, 2, allowSingle: true);
        if (v.Y < v.X) throw j.Fail(t, "expected [min, max] with min ≤ max");
        return new FloatRange(v.X, v.Y);
    }

    private static float NonNegative(ContentJson j, JObject o, string key, float fallback)
    {
        float v = j.Number(o, key, fallback);
        if (v < 0f) throw j.Fail(o[key]!, "expected a number ≥ 0");
        return v;
    }
}
