using System.Globalization;

namespace Lanternmoth.Engine.Storage;

/// <summary>
/// The text form of times kept in the preferences store: local wall-clock time, whole
/// seconds, no zone, in the current culture's general pattern (short date, a space, long
/// time; "MM/dd/yyyy HH:mm:ss" for the invariant culture). The text is only readable under
/// the culture that wrote it, which is why readers must be ready for it to fail.
/// </summary>
public static class StoredTime
{
    /// <summary>Formats the given wall-clock time as is; it is not converted between zones.</summary>
    public static string Format(DateTime local) => local.ToString("G", CultureInfo.CurrentCulture);

    /// <exception cref="FormatException">The current culture cannot read the text as a time.</exception>
    public static DateTime Parse(string text) => DateTime.Parse(text, CultureInfo.CurrentCulture);

    /// <summary>Reads the text as a time, or reports failure and yields <see cref="DateTime.MinValue"/>.</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
}
