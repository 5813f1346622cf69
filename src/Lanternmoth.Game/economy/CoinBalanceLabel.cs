using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shows the stored coin balance in its object's text and follows it: the shop's balance, which
/// changes when a watched video's coins arrive while the shop is open. The text is rewritten
/// only when the balance changes.
/// </summary>
public sealed class CoinBalanceLabel : Behaviour
{
    private Text? _label;
    private int _shown = int.MinValue;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Update()
    {
        if (_label == null) return;
        int coins = Runtime.Prefs.GetInt(StoreKeys.Gems);
        if (coins == _shown) return;
        _shown = coins;
        _label.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
