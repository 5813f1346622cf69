namespace Lanternmoth.Engine.Storage;

/// <summary>
/// The per-user folder for the game's data: on Linux $XDG_DATA_HOME/Lanternmoth, or
/// ~/.local/share/Lanternmoth when that is unset; elsewhere the local application data
/// folder. An explicit folder (the program's --data-dir) always wins.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "Lanternmoth";

    /// <summary>Resolves the folder for this process and creates it.</summary>
    public static string Resolve(string? overrideFolder) => Resolve(overrideFolder, DataFolderEnvironment.FromProcess());

    /// <summary>Resolves the folder for the given environment and creates it.</summary>
    public static string Resolve(string? overrideFolder, DataFolderEnvironment environment)
    {
        var folder = Locate(overrideFolder, environment);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Where the folder is, as a full path, without touching the disk.</summary>
    /// <exception cref="InvalidOperationException">The environment names no usable folder.</exception>
    public static string Locate(string? overrideFolder, DataFolderEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }

        if (environment.IsLinux)
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(environment.XdgDataHome) && Path.IsPathRooted(environment.XdgDataHome))
            {
                return Path.Combine(environment.XdgDataHome, GameFolderName);
            }

            if (!string.IsNullOrEmpty(environment.Home))
            {
                return Path.Combine(environment.Home, ".local", "share", GameFolderName);
            }
        }

        if (!string.IsNullOrEmpty(environment.LocalApplicationData))
        {
            return Path.Combine(environment.LocalApplicationData, GameFolderName);
        }

        throw new InvalidOperationException("No per-user data folder is known here; pass a data folder explicitly.");
    }
}
