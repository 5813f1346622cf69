/*
 * Turns JSON tokens into checked values for content loaders. An instance is made for one source
 * name; Root parses the text, and the resulting object and its tokens are then passed to the other
 * methods, which check a token's type before converting it. Mismatches are thrown as a
 * FormatException built by Fail, while Root words its own since it has no object to point at yet.
 */
using System.Globalization;
using System.Numerics;
using Lanternmoth.Engine.Tweens;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Lanternmoth.Engine.Animation;

/// <summary>
/// Strict reading of the small content files (animations, particle presets): every failure
/// names the file, the JSON path and what was expected, and unknown keys are refused so that
/// a misspelt field does not go quietly unused.
/// </summary>
internal sealed class ContentJson
{
    public ContentJson(string source) => Source = source;

    public string Source { get; }

    public JObject Root(string json)
    {
        try
        {
            // By default Newtonsoft keeps the last of two equal keys; with Error it throws a
            // JsonReaderException, which the catch below turns into a FormatException naming the
            // source.
            var settings = new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };
            return JToken.Parse(json, settings) as JObject ?? throw new FormatException($"{Source}: expected an object at the top");
        }
        catch (JsonReaderException e)
        {
            throw new FormatException($"{Source}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers can write "?? throw
    /// Fail(...)" within an expression.
    /// </summary>
    public FormatException Fail(JToken at, string message) =>
        new($"{Source}: {(at.Path.Length == 0 ? "(top)" : at.Path)}: {message}");

    public JObject Object(JToken token) => token as JObject ?? throw Fail(token, "expected an object");

    public JArray Array(JToken token) => token as JArray ?? throw Fail(token, "expected an array");

    public void AllowOnly(JObject obj, params string[] keys)
    {
        foreach (var p in obj.Properties())
            if (System.Array.IndexOf(keys, p.Name) < 0)
                throw Fail(p, $"unknown field '{p.Name}'; expected one of {string.Join(", ", keys)}");
    }

    public float Number(JToken token)
    {
        if (token.Type is JTokenType.Float or JTokenType.Integer) return token.Value<float>();
        throw Fail(token, "expected a number");
    }

    /// <summary>
    /// The fallback covers an absent key only: a written null is a token of type Null, which Number
    /// refuses.
    /// </summary>
    public float Number(JObject obj, string key, float fallback) => obj[key] is { } t ? Number(t) : fallback;

    public int Int(JObject obj, string key, int fallback)
    {
        if (obj[key] is not { } t) return fallback;
        // The token's type decides, not its value, so 2.0 is refused as a Float.
        if (t.Type != JTokenType.Integer) throw Fail(t, "expected a whole number");
        return t.Value<int>();
    }

    public bool Bool(JObject obj, string key, bool fallback)
    {
        if (obj[key] is not { } t) return fallback;
        if (t.Type != JTokenType.Boolean) throw Fail(t, "expected true or false");
        return t.Value<bool>();
    }

    public string Text(JToken token)
    {
        if (token.Type == JTokenType.String) return token.Value<string>()!;
        throw Fail(token, "expected a text");
    }

    /// <summary>
    /// Here a written null counts as absent, so RequiredText reports it as a missing field.
    /// </summary>
    public string? Text(JObject obj, string key) => obj[key] is { } t && t.Type != JTokenType.Null ? Text(t) : null;

    public string RequiredText(JObject obj, string key) =>
        Text(obj, key) ?? throw Fail(obj, $"missing field '{key}'");

    /// <summary>
    /// A written null passes, since it is still a token; the caller has to check the type.
    /// </summary>
    public JToken Required(JObject obj, string key) => obj[key] ?? throw Fail(obj, $"missing field '{key}'");

    public Ease Ease(JObject obj, string key, Ease fallback)
    {
        if (obj[key] is not { } t) return fallback;
        var name = Text(t);
        if (!Eases.TryParse(name, out var ease)) throw Fail(t, $"unknown ease '{name}'");
        return ease;
    }

    /// <summary>A number, or an array of exactly <paramref name="count"/> numbers.</summary>
    public Vector4 Numbers(JToken token, int count, bool allowSingle)
    {
        // The "or" belongs to the pattern, so allowSingle guards both number types.
        if (allowSingle && token.Type is JTokenType.Float or JTokenType.Integer)
        {
            float v = Number(token);
            // One number is repeated over the first count components and the rest stay 0: 2 with a
            // count of 2 gives (2, 2, 0, 0).
            return new Vector4(v, count > 1 ? v : 0f, count > 2 ? v : 0f, count > 3 ? v : 0f);
        }
        if (token is not JArray a || a.Count != count)
            throw Fail(token, allowSingle ? $"expected a number or {count} numbers" : $"expected {count} numbers");
        // Four slots set the upper limit for count; the ones not filled stay 0.
        Span<float> f = stackalloc float[4];
        for (int i = 0; i < count; i++) f[i] = Number(a[i]);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA", or four numbers 0..1.</summary>
    public Vector4 Color(JToken token)
    {
        if (token is JArray) return Numbers(token, 4, allowSingle: false);
        var text = Text(token).Trim();
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length == 6 || hex.Length == 8) &&
            uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            // Six digits get full alpha appended, so both forms unpack alike: FF8000 becomes
            // FF8000FF, giving red 1, green 128/255, blue 0, alpha 1.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        throw Fail(token, $"'{text}' is not a colour; expected #RRGGBB, #RRGGBBAA or four numbers");
    }
}
