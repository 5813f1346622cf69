namespace Lanternmoth.Game;

/// <summary>The device's vibration motor, as far as the game needs it.</summary>
public interface IHaptics
{
    /// <summary>Prepares the motor; safe to call once per level.</summary>
    void Initialize();

    /// <summary>One short vibration of about the given length; a device without a motor ignores it.</summary>
    void Pulse(int milliseconds);
}
