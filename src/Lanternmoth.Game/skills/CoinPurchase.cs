using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// What the coin offers of the purchase popups share: the price checked against "Gems", the
/// not-enough popup, the coins taken, the coin label and the flush that ends every purchase,
/// paid or not.
/// </summary>
internal static class CoinPurchase
{
    /// <summary>
    /// Takes <paramref name="price"/> coins when the balance covers it and returns the new
    /// balance; otherwise opens <paramref name="notEnoughCoinsPopup"/>, changes nothing and
    /// returns null. The caller grants, then calls <see cref="Finish"/>.
    /// </summary>
    public static int? TryPay(Runtime runtime, int price, GameObject? notEnoughCoinsPopup)
    {
        var prefs = runtime.Prefs;
        int coins = prefs.GetInt(StoreKeys.Gems);
        if (coins < price)
        {
            if (notEnoughCoinsPopup != null) notEnoughCoinsPopup.SetActive(true);
            runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "Not enough coins: {0} of {1}.", coins, price));
            return null;
        }
        int left = coins - price;
        prefs.SetInt(StoreKeys.Gems, left);
        return left;
    }

    public static void Finish(Runtime runtime, int? balance)
    {
        if (balance is { } coins) CoinLabel.Show(coins);
        runtime.Prefs.Flush();
    }

    /// <summary>Opens the shop over the loaded scenes.</summary>
    public static void OpenShop(Runtime runtime) => runtime.Scenes.LoadScene(ShopManager.SceneName, LoadSceneMode.Additive);

    /// <summary>Writes a price into an offer's label, when the popup has one.</summary>
    public static void ShowPrice(Text? label, int price)
    {
        if (label != null) label.text = price.ToString(CultureInfo.InvariantCulture);
    }
}
