using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Opens the game's store page, the address of <see cref="GameSettings.StorePageUrl"/>, for the
/// update popup and the rate prompt alike, and says in the log what it opened.
/// </summary>
internal static class StorePage
{
    public static void Open(Behaviour from)
    {
        var url = from.Runtime.Services.Find<GameSettings>()?.StorePageUrl ?? GameSettings.DefaultStorePageUrl;
        from.Log.Info("Opening the store page: " + url);
        var opener = from.Runtime.Services.Find<ILinkOpener>();
        if (opener is null || !opener.Open(url)) from.Log.Warning("The store page could not be opened.");
    }
}
