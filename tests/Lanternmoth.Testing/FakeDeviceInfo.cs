/*
 * Supplies device strings that a test can overwrite; the identifier starts as a fresh random GUID
 * for each instance.
 */
using Lanternmoth.Game;

namespace Lanternmoth.Testing;

/// <summary>Device information a test chooses.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string UniqueIdentifier { get; set; } = "device-" + Guid.NewGuid().ToString("N");

    public string DeviceName { get; set; } = "Test Device";

    public string OperatingSystem { get; set; } = "Test OS 1.0";
}
