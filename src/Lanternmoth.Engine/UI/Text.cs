using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// A label: text with line breaks and size tags (see <see cref="TextMarkup"/>) in the game's
/// font. Labels let the pointer through unless told otherwise.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Size in canvas units: the height of a line box.</summary>
    public float fontSize = 40f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Distance between lines as a multiple of the line's size.</summary>
    public float lineSpacing = 1.1f;

    /// <summary>A drop shadow behind the characters; fully transparent draws none.</summary>
    public Color shadowColor = Color.Clear;

    /// <summary>The shadow's offset in canvas units (y up).</summary>
    public Vector2 shadowOffset = new(0f, -4f);

    private readonly List<TextRun> _runs = new();
    private readonly List<PlacedGlyph> _glyphs = new();
    private string? _parsedText;
    private float _parsedSize;
    private int _lineCount;
    private IFontMetrics? _laidFont;
    private Vector2 _laidRectSize;
    private TextAnchor _laidAnchor;
    private float _laidSpacing;
    private Vector2 _extent;

    public Text() => raycastTarget = false;

    /// <summary>The text's runs, parsed again only when the text or size changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return _runs;
        }
    }

    public int LineCount
    {
        get
        {
            Parse();
            return _lineCount;
        }
    }

    /// <summary>
    /// The characters placed in the label's rectangle (relative to its lower-left corner, canvas
    /// units). Laid out again only when something that moves them changed; allocates nothing
    /// once the text has been seen.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> GetGlyphs(IFontMetrics font)
    {
        bool reparsed = Parse();
        var size = RectTransform.Rect.Size;
        if (reparsed || !ReferenceEquals(font, _laidFont) || size != _laidRectSize || alignment != _laidAnchor || lineSpacing != _laidSpacing)
        {
            _extent = TextLayout.Layout(text, _runs, _lineCount, fontSize, font, size, alignment, lineSpacing, _glyphs);
            _laidFont = font;
            _laidRectSize = size;
            _laidAnchor = alignment;
            _laidSpacing = lineSpacing;
        }
        return _glyphs;
    }

    /// <summary>Size of the laid-out block in canvas units, from the last <see cref="GetGlyphs"/>.</summary>
    public Vector2 Extent => _extent;

    private bool Parse()
    {
        text ??= "";
        if (ReferenceEquals(text, _parsedText) && fontSize == _parsedSize) return false;
        _lineCount = TextMarkup.Parse(text, fontSize, _runs);
        _parsedText = text;
        _parsedSize = fontSize;
        return true;
    }
}
