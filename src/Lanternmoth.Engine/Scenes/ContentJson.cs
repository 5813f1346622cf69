using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine;

/// <summary>
/// Reading of the content files that are not scenes (animations, particle presets, sprites) in
/// the scene loader's way: every problem goes to the error list with the file and the path of
/// the field ("content/particles.json: sparkles.lifetime: …"), a bad value reads as absent and
/// reading goes on, and unknown or repeated keys are reported, so a misspelt field does not go
/// quietly unused. A reader that finds any problem refuses the whole file with the full list.
/// </summary>
internal sealed class ContentJson(string file, ContentErrors errors)
{
    /// <summary>What every content file may contain beyond strict JSON: comments and trailing commas.</summary>
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The file itself, as messages name it; <see cref="Where.Key"/> and <see cref="Where.Index"/> go down from here.</summary>
    public Where Top { get; } = new(file, "", "", false);

    public ContentErrors Errors { get; } = errors;

    /// <summary>The file's root, or null with "not valid JSON" reported at <paramref name="at"/>.</summary>
    public static JsonElement? Parse(string text, Where at, ContentErrors errors)
    {
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            errors.Add(at, "not valid JSON: " + e.Message);
            return null;
        }
    }

    public JsonElement? Parse(string text) => Parse(text, Top, Errors);

    /// <summary>Throws the collected problems, one per line, when there are any.</summary>
    /// <exception cref="FormatException">Something in the file was wrong.</exception>
    public void ThrowIfAny()
    {
        if (Errors.Count > 0) throw new FormatException(Errors.ToString());
    }

    public void Fail(Where at, string message) => Errors.Add(at, message);

    public bool IsObject(JsonElement e, Where at, string what = "an object")
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Fail(at, "expected " + what);
        return false;
    }

    public bool IsArray(JsonElement e, Where at)
    {
        if (e.ValueKind == JsonValueKind.Array) return true;
        Fail(at, "expected a list");
        return false;
    }

    /// <summary>
    /// The object's keys that are among <paramref name="allowed"/> (all of them when none is
    /// given); an unknown key or one given twice is reported and skipped.
    /// </summary>
    public IEnumerable<JsonProperty> Keys(JsonElement obj, Where at, params string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) Fail(at.Key(p.Name), "given twice");
            else if (allowed.Length > 0 && Array.IndexOf(allowed, p.Name) < 0)
                Fail(at.Key(p.Name), $"unknown field '{p.Name}'; expected one of {string.Join(", ", allowed)}");
            else yield return p;
        }
    }

    /// <summary>Reports every unknown or repeated key of the object.</summary>
    public void AllowOnly(JsonElement obj, Where at, params string[] allowed)
    {
        foreach (var _ in Keys(obj, at, allowed)) { }
    }

    public static JsonElement? Find(JsonElement obj, string key) => obj.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    public JsonElement? Required(JsonElement obj, string key, Where at)
    {
        if (Find(obj, key) is { } v) return v;
        Fail(at, $"missing field '{key}'");
        return null;
    }

    public float? Number(JsonElement e, Where at)
    {
        if (e.ValueKind == JsonValueKind.Number && IsFloat(e.GetDouble())) return (float)e.GetDouble();
        Fail(at, "expected a number");
        return null;
    }

    public float Number(JsonElement obj, string key, Where at, float fallback) =>
        Find(obj, key) is { } v ? Number(v, at.Key(key)) ?? fallback : fallback;

    public int Int(JsonElement obj, string key, Where at, int fallback)
    {
        if (Find(obj, key) is not { } v) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Fail(at.Key(key), "expected a whole number");
        return fallback;
    }

    public bool Bool(JsonElement obj, string key, Where at, bool fallback)
    {
        if (Find(obj, key) is not { } v) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Fail(at.Key(key), "expected true or false");
        return fallback;
    }

    public string? Text(JsonElement e, Where at)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        Fail(at, "expected a text");
        return null;
    }

    public string? Text(JsonElement obj, string key, Where at) => Find(obj, key) is { } v ? Text(v, at.Key(key)) : null;

    public string? RequiredText(JsonElement obj, string key, Where at) => Required(obj, key, at) is { } v ? Text(v, at.Key(key)) : null;

    public Ease Ease(JsonElement obj, string key, Where at, Ease fallback)
    {
        if (Text(obj, key, at) is not { } name) return fallback;
        if (Eases.TryParse(name, out var ease)) return ease;
        Fail(at.Key(key), $"unknown ease '{name}'");
        return fallback;
    }

    /// <summary>A number, or a list of exactly <paramref name="count"/> numbers.</summary>
    public Vector4? Numbers(JsonElement e, int count, bool allowSingle, Where at)
    {
        if (allowSingle && e.ValueKind == JsonValueKind.Number)
        {
            if (Number(e, at) is not { } v) return null;
            return new Vector4(v, count > 1 ? v : 0f, count > 2 ? v : 0f, count > 3 ? v : 0f);
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            Fail(at, allowSingle ? $"expected a number or {count} numbers" : $"expected {count} numbers");
            return null;
        }
        Span<float> f = stackalloc float[4];
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            if (Number(item, at.Index(i)) is { } n) f[i] = n;
            else ok = false;
            i++;
        }
        return ok ? new Vector4(f[0], f[1], f[2], f[3]) : null;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA", or four numbers 0..1.</summary>
    public Vector4? Color(JsonElement e, Where at)
    {
        if (e.ValueKind == JsonValueKind.Array) return Numbers(e, 4, allowSingle: false, at);
        if (Text(e, at) is not { } raw) return null;
        var text = raw.Trim();
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length == 6 || hex.Length == 8) &&
            uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        Fail(at, $"'{text}' is not a colour; expected #RRGGBB, #RRGGBBAA or four numbers");
        return null;
    }

    private static bool IsFloat(double d) => double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;
}
