namespace Lanternmoth.Game;

/// <summary>Settings of the build and of the program's command line that the game's services need.</summary>
public sealed class GameSettings
{
    /// <summary>A placeholder until the game has a store page; the update popup and the rate prompt open it.</summary>
    public const string DefaultStorePageUrl = "https://store.lanternmoth.invalid/lanternmoth";

    /// <summary>Replaces the live backend address when set (the program's --backend).</summary>
    public string? BackendUrl { get; init; }

    public string StorePageUrl { get; init; } = DefaultStorePageUrl;

    /// <summary>Compared with the backend's version by the update check.</summary>
    public string AppVersion { get; init; } = ApplicationVersion.Text;

    /// <summary>The per-user data folder: where the install's identifier and push token are kept.</summary>
    public string? DataFolder { get; init; }
}
