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

    /// <param name="reportError">Receives one line when the folder cannot keep the identifier.</param>
    public DesktopDeviceInfo(string dataFolder, Action<string> reportError)
    {
        UniqueIdentifier = InstallFile.ReadOrCreate(
            dataFolder, FileName, "device identifier",
            () => RandomNumberGenerator.GetHexString(HexDigits, lowercase: true),
            s => InstallFile.IsHex(s, HexDigits), reportError);
        DeviceName = Environment.MachineName;
        OperatingSystem = RuntimeInformation.OSDescription;
    }

    public string UniqueIdentifier { get; }

    public string DeviceName { get; }

    public string OperatingSystem { get; }
}
