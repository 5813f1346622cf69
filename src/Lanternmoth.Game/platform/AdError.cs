namespace Lanternmoth.Game;

/// <summary>Why an ad did not load or open, as text for the log.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
