namespace Lanternmoth.Game;

/// <summary>The options of an ad load. The game asks with the defaults only.</summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}
