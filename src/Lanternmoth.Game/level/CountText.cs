using System.Collections.Concurrent;
using System.Globalization;

namespace Lanternmoth.Game;

/// <summary>
/// The HUD's counts as text ("12", "x3", "7/10"), each made once and then handed out again: the
/// counters change with nearly every ball, and a new string for each change was most of what a
/// level frame allocated. The same text for the same figures, so a label sees no change when a
/// count is set to what it already shows.
/// </summary>
internal static class CountText
{
    // Far more than a level shows; past it the cache starts again rather than grow without end.
    private const int MostKept = 4096;
    private static readonly ConcurrentDictionary<(string Format, int A, int B), string> Made = new();

    public static string Format(string format, int value) => Get(format, value, 0);

    public static string Format(string format, int a, int b) => Get(format, a, b);

    private static string Get(string format, int a, int b)
    {
        if (Made.TryGetValue((format, a, b), out var text)) return text;
        if (Made.Count >= MostKept) Made.Clear();
        text = string.Format(CultureInfo.InvariantCulture, format, a, b);
        Made[(format, a, b)] = text;
        return text;
    }
}
