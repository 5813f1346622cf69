namespace Lanternmoth.Game;

/// <summary>What the game may know about the device it runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>
    /// Stable for this install and unique to it. It names the guest account on the backend,
    /// so it must be unguessable and is never logged; it reveals nothing about the machine.
    /// </summary>
    string UniqueIdentifier { get; }

    string DeviceName { get; }

    /// <summary>The platform's description of the operating system and its version.</summary>
    string OperatingSystem { get; }
}
