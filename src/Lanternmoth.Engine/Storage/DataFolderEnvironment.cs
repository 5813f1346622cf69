namespace Lanternmoth.Engine.Storage;

/// <summary>What <see cref="DataFolder"/> needs to know about the machine, so it can be given in tests.</summary>
/// <param name="IsLinux">Whether the XDG base directory rules apply.</param>
/// <param name="XdgDataHome">The value of XDG_DATA_HOME, if any.</param>
/// <param name="Home">The user's home folder.</param>
/// <param name="LocalApplicationData">The platform's per-user local application data folder.</param>
public sealed record DataFolderEnvironment(bool IsLinux, string? XdgDataHome, string? Home, string? LocalApplicationData)
{
    public static DataFolderEnvironment FromProcess() => new(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
}
