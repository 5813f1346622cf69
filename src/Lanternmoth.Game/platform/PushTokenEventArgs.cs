namespace Lanternmoth.Game;

/// <summary>A registration token delivered by the push service.</summary>
public sealed class PushTokenEventArgs(string token) : EventArgs
{
    /// <summary>Addresses this device: never log it whole.</summary>
    public string Token { get; } = token;
}
