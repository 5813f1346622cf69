namespace Lanternmoth.Engine;

/// <summary>
/// A shader by name with a colour and named float and colour properties. Every renderer that
/// names a material shares one instance, so setting "_FillLevel" on it shows on all of them.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>The plain textured shader.</summary>
    public const string SpriteShader = "sprite";
    /// <summary>Fills the sprite's shape from the bottom up to "_FillLevel" with a moving surface.</summary>
    public const string LiquidShader = "liquid";
    /// <summary>A pulsing halo for pieces waiting to be picked by a skill.</summary>
    public const string GlowShader = "glow";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material() { }

    public Material(string name, string shader)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with its own properties (a per-renderer instance).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        color = source.color;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    public string Shader { get; init; } = SpriteShader;

    /// <summary>Multiplies the sprite's colour.</summary>
    public Color color = Color.White;

    public void SetFloat(string property, float value) => _floats[property] = value;

    /// <summary>The property's value, 0 when it was never set.</summary>
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public void SetColor(string property, Color value) => _colors[property] = value;

    /// <summary>The property's colour, or <paramref name="fallback"/> when it was never set.</summary>
    public Color GetColor(string property, Color fallback) => _colors.TryGetValue(property, out var c) ? c : fallback;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;
}
