namespace Lanternmoth.Engine;

/// <summary>How a <see cref="LineStroke"/> is drawn between its two ends.</summary>
public enum LineStyle
{
    /// <summary>One unbroken line, with round caps at both ends when asked.</summary>
    Solid,

    /// <summary>Dashes and gaps from the first end; the last dash may be cut short at the second.</summary>
    Dashed,

    /// <summary>Evenly spread dots, both ends included.</summary>
    Dotted,
}
