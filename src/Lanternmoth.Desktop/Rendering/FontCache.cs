using Lanternmoth.Engine;
using Raylib_cs;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// The game's font rasterised at the pixel sizes the screen asks for, each size once, so
/// labels are drawn from glyphs made at (nearly) their own size and stay crisp. Sizes are
/// rounded to a few steps so that a label that grows in a button press does not make a new
/// font every frame. Also the metrics that labels are laid out with.
/// </summary>
public sealed class FontCache : IFontMetrics, IDisposable
{
    private const int MetricsSize = 64;
    private const int MaxSize = 200;
    private readonly string _file;
    private readonly int[] _codepoints;
    private readonly Font?[] _bySize = new Font?[MaxSize + 1];
    private readonly Font _metricsFont;
    private readonly float[] _latinAdvance = new float[256];
    private readonly Dictionary<int, float> _otherAdvance = new();

    public FontCache(string fontFile)
    {
        _file = fontFile;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2605, 0x2665, 0x2713 });
        _codepoints = cps.ToArray();
        _metricsFont = Load(MetricsSize);
        for (int c = 0; c < 256; c++) _latinAdvance[c] = MeasureAdvance(c);
        AscentRatio = MeasureAscent();
    }

    public float AscentRatio { get; }

    public float Advance(int codepoint, float size)
    {
        float unit;
        if ((uint)codepoint < 256) unit = _latinAdvance[codepoint];
        else if (!_otherAdvance.TryGetValue(codepoint, out unit)) _otherAdvance[codepoint] = unit = MeasureAdvance(codepoint);
        return unit * size;
    }

    /// <summary>The font made for the size in pixels this one rounds to.</summary>
    public Font Get(float pixelSize)
    {
        int size = Quantize(pixelSize);
        return _bySize[size] ??= Load(size);
    }

    /// <summary>Exact below 24 px, then in steps of 2 up to 48 and of 4 above.</summary>
    public static int Quantize(float pixelSize)
    {
        int s = (int)MathF.Round(pixelSize);
        if (s > 48) s = (s + 2) / 4 * 4;
        else if (s > 24) s = (s + 1) / 2 * 2;
        return Math.Clamp(s, 6, MaxSize);
    }

    private unsafe Font Load(int size)
    {
        Font font;
        // The library warns about every accented capital that rises above the line box; expected, and noise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cps = _codepoints)
        {
            using var path = _file.ToUtf8Buffer();
            font = Raylib.LoadFontEx(path.AsPointer(), size, cps, _codepoints.Length);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private unsafe float MeasureAdvance(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(_metricsFont, codepoint);
        var glyph = _metricsFont.Glyphs[i];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : _metricsFont.Recs[i].Width;
        return adv / _metricsFont.BaseSize;
    }

    private unsafe float MeasureAscent()
    {
        int i = Raylib.GetGlyphIndex(_metricsFont, 'H');
        var glyph = _metricsFont.Glyphs[i];
        float baseline = glyph.OffsetY + _metricsFont.Recs[i].Height;
        return baseline > 0 ? baseline / _metricsFont.BaseSize : 0.8f;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_metricsFont);
        for (int i = 0; i < _bySize.Length; i++)
        {
            if (_bySize[i] is { } f) Raylib.UnloadFont(f);
            _bySize[i] = null;
        }
    }
}
