using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The level's hint mode. Arming it costs nothing: the marked pieces that are not in their
/// solved pose glow, and the first one tapped spends the hint and glides home. With no hint
/// held, the toggle opens the hint purchase popup instead.
/// </summary>
public sealed class HintSystem : Behaviour
{
    public static HintSystem? instance;

    public bool isHintSystemEnabled;

    public GameObject? buyHintPopup;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    public void ToggleHintSystem()
    {
        var menu = SkillsUI.instance;
        if (menu == null || menu.hintsCount <= 0)
        {
            Log.Info("Not enough hints");
            if (buyHintPopup != null) buyHintPopup.SetActive(true);
            return;
        }
        if (buyHintPopup != null) buyHintPopup.SetActive(false);
        isHintSystemEnabled = !isHintSystemEnabled;
        Log.Info("Hint System " + (isHintSystemEnabled ? "Enabled" : "Disabled"));
    }

    public bool IsHintSystemEnabled() => isHintSystemEnabled;

    public void DisableHintSystem() => isHintSystemEnabled = false;
}
