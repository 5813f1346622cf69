using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Places the characters of parsed runs in a rectangle: lines stack downwards by their largest
/// size times the line spacing, characters of mixed sizes share their line's baseline, and the
/// block is aligned in the rectangle by the anchor. Lines break only at line breaks.
/// </summary>
public static class TextLayout
{
    /// <summary>Clears <paramref name="glyphs"/> and fills it; returns the size of the laid-out block.</summary>
    public static Vector2 Layout(string source, IReadOnlyList<TextRun> runs, int lineCount, float baseSize, IFontMetrics font,
        Vector2 rectSize, TextAnchor anchor, float lineSpacing, List<PlacedGlyph> glyphs)
    {
        glyphs.Clear();
        if (lineCount <= 0) return Vector2.Zero;

        // Pass 1: block height, from each line's largest size (an empty line keeps the label's size).
        float total = 0f, blockWidth = 0f;
        int r = 0;
        for (int line = 0; line < lineCount; line++)
        {
            float maxSize = 0f, width = 0f;
            for (; r < runs.Count && runs[r].Line == line; r++)
            {
                maxSize = Math.Max(maxSize, runs[r].Size);
                width += RunWidth(source, runs[r], font);
            }
            if (maxSize == 0f) maxSize = baseSize;
            total += LineAdvance(maxSize, lineSpacing, line == lineCount - 1);
            blockWidth = Math.Max(blockWidth, width);
        }

        int column = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => rectSize.Y,
            1 => (rectSize.Y + total) * 0.5f,
            _ => total,
        };

        // Pass 2: place the characters line by line.
        r = 0;
        float lineTop = top;
        for (int line = 0; line < lineCount; line++)
        {
            int first = r;
            float maxSize = 0f, width = 0f;
            for (; r < runs.Count && runs[r].Line == line; r++)
            {
                maxSize = Math.Max(maxSize, runs[r].Size);
                width += RunWidth(source, runs[r], font);
            }
            if (maxSize == 0f) maxSize = baseSize;
            float baseline = lineTop - maxSize * font.AscentRatio;
            float x = column switch
            {
                0 => 0f,
                1 => (rectSize.X - width) * 0.5f,
                _ => rectSize.X - width,
            };
            for (int k = first; k < r; k++)
            {
                var run = runs[k];
                int end = run.Start + run.Length;
                for (int i = run.Start; i < end; i++)
                {
                    int cp = CodepointAt(source, ref i);
                    glyphs.Add(new PlacedGlyph(cp, new Vector2(x, baseline + run.Size * font.AscentRatio), run.Size));
                    x += font.Advance(cp, run.Size);
                }
            }
            lineTop -= LineAdvance(maxSize, lineSpacing, line == lineCount - 1);
        }
        return new Vector2(blockWidth, total);
    }

    private static float LineAdvance(float size, float spacing, bool last) => last ? size : size * spacing;

    private static float RunWidth(string source, TextRun run, IFontMetrics font)
    {
        float w = 0f;
        int end = run.Start + run.Length;
        for (int i = run.Start; i < end; i++) w += font.Advance(CodepointAt(source, ref i), run.Size);
        return w;
    }

    /// <summary>The code point at <paramref name="i"/>, leaving i on its last char (surrogate pairs take two).</summary>
    private static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
