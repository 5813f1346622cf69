using System.Globalization;

namespace Lanternmoth.Engine;

/// <summary>
/// Splits label text into runs by line breaks and size tags. Understood: "&lt;size=%N&gt;" and
/// "&lt;size=N%&gt;" (N percent of the label's size), "&lt;size=N&gt;" (N canvas units),
/// "&lt;size=+N&gt;"/"&lt;size=-N&gt;" (the label's size plus or minus N), each closed by
/// "&lt;/size&gt;"; tags nest. Anything else that looks like a tag, and a closing tag with
/// nothing open, is shown as written.
/// </summary>
public static class TextMarkup
{
    private const int MaxDepth = 16;

    /// <summary>Clears <paramref name="runs"/> and fills it; returns the number of lines.</summary>
    public static int Parse(string source, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        Span<float> stack = stackalloc float[MaxDepth];
        int depth = 0;
        float size = baseSize;
        int line = 0;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '\n' || c == '\r')
            {
                Flush(runs, runStart, i, size, line);
                if (c == '\r' && i + 1 < source.Length && source[i + 1] == '\n') i++;
                i++;
                line++;
                runStart = i;
                continue;
            }
            if (c == '<')
            {
                if (TryOpenSize(source, i, baseSize, out float newSize, out int end) && depth < MaxDepth)
                {
                    Flush(runs, runStart, i, size, line);
                    stack[depth++] = size;
                    size = newSize;
                    i = end;
                    runStart = i;
                    continue;
                }
                if (depth > 0 && string.CompareOrdinal(source, i, "</size>", 0, 7) == 0)
                {
                    Flush(runs, runStart, i, size, line);
                    size = stack[--depth];
                    i += 7;
                    runStart = i;
                    continue;
                }
            }
            i++;
        }
        Flush(runs, runStart, source.Length, size, line);
        return line + 1;
    }

    private static void Flush(List<TextRun> runs, int start, int end, float size, int line)
    {
        if (end > start) runs.Add(new TextRun(start, end - start, size, line));
    }

    private static bool TryOpenSize(string s, int at, float baseSize, out float size, out int end)
    {
        size = 0;
        end = 0;
        const string open = "<size=";
        if (string.CompareOrdinal(s, at, open, 0, open.Length) != 0) return false;
        int close = s.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        var value = s.AsSpan(at + open.Length, close - at - open.Length).Trim();
        if (value.Length == 0) return false;
        end = close + 1;
        bool percent = false;
        int sign = 0;
        if (value[0] == '%') { percent = true; value = value[1..]; }
        else if (value[^1] == '%') { percent = true; value = value[..^1]; }
        else if (value[0] == '+') { sign = 1; value = value[1..]; }
        else if (value[0] == '-') { sign = -1; value = value[1..]; }
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float n)) return false;
        size = percent ? baseSize * n / 100f : sign != 0 ? baseSize + sign * n : n;
        if (size < 0f) size = 0f;
        return true;
    }
}
