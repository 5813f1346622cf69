using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// The desktop's device information. The identifier is 128 random bits made at the first
/// start and kept in the data folder: it names the guest account, so it must not be guessable
/// from the machine, and the machine's own id must not leave it.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string FileName = "install-id";
    private const int HexDigits = 32;

    public DesktopDeviceInfo(string dataFolder)
    {
        UniqueIdentifier = InstallFile.ReadOrCreate(
            dataFolder, FileName,
            () => RandomNumberGenerator.GetHexString(HexDigits, lowercase: true),
            s => InstallFile.IsHex(s, HexDigits));
        DeviceName = Environment.MachineName;
        OperatingSystem = RuntimeInformation.OSDescription;
    }

    public string UniqueIdentifier { get; }

    public string DeviceName { get; }

    public string OperatingSystem { get; }
}
