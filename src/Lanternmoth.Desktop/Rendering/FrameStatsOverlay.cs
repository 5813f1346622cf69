using System.Numerics;
using Lanternmoth.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// The window's frame statistics in a small panel at the bottom left, clear of the HUD (F3 shows
/// and hides it): frames a second, frame time, the runtime's step and the draw, the balls in
/// play and the bytes the last frame allocated. Figures are means over the last half second and change twice a second
/// so they can be read; composing and drawing them allocates nothing, so the panel does not
/// disturb the allocation figure it shows.
/// </summary>
public sealed class FrameStatsOverlay
{
    public const string FramePhase = "frame";
    public const string DrawPhase = "draw";
    private const int MeanFrames = 30;
    private const float RefreshSeconds = 0.5f;
    private const int Lines = 3;

    private static readonly RlColor Panel = new(0x12, 0x12, 0x26, 0xD8);
    private static readonly RlColor Ink = new(0xE8, 0xE6, 0xFF, 0xFF);
    private static readonly RlColor Accent = new(0xFF, 0xC8, 0x6B, 0xFF);

    private readonly FrameStats _stats;
    private readonly int _frame, _step, _draw;
    private readonly char[][] _lines = [new char[64], new char[64], new char[64]];
    private readonly int[] _lengths = new int[Lines];
    private float _sinceRefresh = float.MaxValue;

    public FrameStatsOverlay(FrameStats stats)
    {
        _stats = stats ?? throw new ArgumentNullException(nameof(stats));
        _frame = stats.Phase(FramePhase);
        _step = stats.Phase(FrameStats.StepPhase);
        _draw = stats.Phase(DrawPhase);
    }

    public bool Visible { get; set; }

    /// <summary>The last frame's figures as the panel would show them now (the screenshot tests read these).</summary>
    public string Text => string.Join("\n", _lines.Select((l, i) => new string(l, 0, _lengths[i])));

    /// <summary>Composes the figures again when due; <paramref name="balls"/> and <paramref name="allocated"/> are the last frame's.</summary>
    public void Update(float unscaledDelta, int balls, long allocated)
    {
        _sinceRefresh += unscaledDelta;
        if (_sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0f;
        double frameMs = _stats.RecentMean(_frame, MeanFrames) / 1000.0;
        double fps = frameMs > 0 ? 1000.0 / frameMs : 0;
        int n = 0;
        var l = _lines[0];
        Put(l, ref n, "FPS "); Put(l, ref n, fps, "0"); Put(l, ref n, "   frame "); Put(l, ref n, frameMs, "0.00"); Put(l, ref n, " ms");
        _lengths[0] = n;
        n = 0;
        l = _lines[1];
        Put(l, ref n, "step "); Put(l, ref n, _stats.RecentMean(_step, MeanFrames) / 1000.0, "0.00");
        Put(l, ref n, " ms   draw "); Put(l, ref n, _stats.RecentMean(_draw, MeanFrames) / 1000.0, "0.00"); Put(l, ref n, " ms");
        _lengths[1] = n;
        n = 0;
        l = _lines[2];
        Put(l, ref n, "balls "); Put(l, ref n, balls, "0"); Put(l, ref n, "   alloc "); Put(l, ref n, allocated, "0"); Put(l, ref n, " B");
        _lengths[2] = n;
    }

    /// <summary>Draws the panel over the frame when visible; sized to the window's height so it reads on any screen.</summary>
    public void Draw(FontCache fonts, int screenHeight)
    {
        if (!Visible) return;
        float size = MathF.Max(14f, screenHeight / 48f);
        var font = fonts.Get(size);
        float pad = size * 0.5f, lineHeight = size * 1.25f;
        float width = 0f;
        for (int i = 0; i < Lines; i++)
        {
            float w = 0f;
            for (int k = 0; k < _lengths[i]; k++) w += fonts.Advance(_lines[i][k], size);
            width = MathF.Max(width, w);
        }
        float height = Lines * lineHeight + pad, top = screenHeight - pad - height;
        Raylib.DrawRectangleRec(new Rectangle(pad, top, width + 2 * pad, height), Panel);
        for (int i = 0; i < Lines; i++)
        {
            float x = 2 * pad, y = top + pad * 0.5f + i * lineHeight;
            for (int k = 0; k < _lengths[i]; k++)
            {
                char c = _lines[i][k];
                if (c != ' ') Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), size, char.IsDigit(c) || c == '.' ? Accent : Ink);
                x += fonts.Advance(c, size);
            }
        }
    }

    /// <summary>Writes text into a line's buffer after its first <paramref name="length"/> characters, cutting off what does not fit.</summary>
    private static void Put(char[] line, ref int length, string text)
    {
        int n = Math.Min(text.Length, line.Length - length);
        text.AsSpan(0, n).CopyTo(line.AsSpan(length));
        length += n;
    }

    private static void Put(char[] line, ref int length, double value, string format)
    {
        if (value.TryFormat(line.AsSpan(length), out int written, format, System.Globalization.CultureInfo.InvariantCulture)) length += written;
    }
}
