using System.Reflection;

namespace Lanternmoth.Game;

/// <summary>Settings of the build and of the program's command line that the game's services need.</summary>
public sealed class GameSettings
{
    /// <summary>
    /// The page the update popup and the rate prompt open: the game's releases page, a setting of
    /// the build (the project property StorePageUrl).
    /// </summary>
    public static string DefaultStorePageUrl { get; } = FromBuild("StorePageUrl");

    /// <summary>Replaces the live backend address when set (the program's --backend).</summary>
    public string? BackendUrl { get; init; }

    public string StorePageUrl { get; init; } = DefaultStorePageUrl;

    /// <summary>Compared with the backend's version by the update check.</summary>
    public string AppVersion { get; init; } = ApplicationVersion.Text;

    /// <summary>The game's own rewarded ad unit: what <see cref="RewardedAds"/> asks the advertising service for.</summary>
    public const string DefaultRewardedAdUnitId = "lanternmoth-rewarded-main";

    /// <summary>The rewarded ad unit identifier, a setting of the game's advertising account.</summary>
    public string RewardedAdUnitId { get; init; } = DefaultRewardedAdUnitId;

    /// <summary>The per-user data folder: where the install's identifier and push token are kept.</summary>
    public string? DataFolder { get; init; }

    private static string FromBuild(string key)
    {
        foreach (var entry in typeof(GameSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (entry.Key == key && !string.IsNullOrWhiteSpace(entry.Value)) return entry.Value;
        }
        throw new InvalidOperationException($"The build names no {key}.");
    }
}
