namespace Lanternmoth.Backend.Storage;

/// <summary>What a device says about itself when it registers.</summary>
public sealed record GuestDevice(string MobileId, string DeviceName, string OsVersion, string OsSystem);
