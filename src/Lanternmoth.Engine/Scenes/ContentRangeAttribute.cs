using System.Globalization;

namespace Lanternmoth.Engine;

/// <summary>
/// The values a content file may give a number field. A file giving one outside the range is a
/// content error naming the file, the object and the field, found before the scene starts;
/// code that sets the field is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>When set, the minimum itself is not allowed: the value must be more than it.</summary>
    public bool AboveMin { get; init; }

    public bool Allows(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>What the error says the field expects.</summary>
    public string Expected(bool whole)
    {
        string kind = whole ? "a whole number" : "a number";
        string min = Min.ToString(CultureInfo.InvariantCulture), max = Max.ToString(CultureInfo.InvariantCulture);
        return AboveMin ? $"{kind} more than {min} and at most {max}" : $"{kind} from {min} to {max}";
    }
}
