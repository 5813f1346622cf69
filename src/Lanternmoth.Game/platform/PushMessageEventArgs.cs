namespace Lanternmoth.Game;

/// <summary>A push message delivered by the push service.</summary>
public sealed class PushMessageEventArgs(string from, IReadOnlyDictionary<string, string> data) : EventArgs
{
    public string From { get; } = from;

    public IReadOnlyDictionary<string, string> Data { get; } = data;
}
