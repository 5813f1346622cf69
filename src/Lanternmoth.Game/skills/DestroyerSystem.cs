using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The level's destroyer mode. Arming it costs nothing: the removable saws glow, and the
/// first one tapped spends the destroyer and leaves the level. With none held, the toggle
/// opens the destroyer purchase popup instead. The scene binds the toggle to the menu's
/// destroyer button.
/// </summary>
public sealed class DestroyerSystem : Behaviour
{
    public static DestroyerSystem? instance;

    public bool isDestroyerEnabled;

    public GameObject? buyDestroyerPopup;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    public void ToggleDestroyerSystem()
    {
        var menu = SkillsUI.instance;
        if (menu == null || menu.destroyersCount <= 0)
        {
            if (buyDestroyerPopup != null) buyDestroyerPopup.SetActive(true);
            Log.Info("Not enough destroyers");
            return;
        }
        if (buyDestroyerPopup != null) buyDestroyerPopup.SetActive(false);
        isDestroyerEnabled = !isDestroyerEnabled;
        Log.Info("Destroyer System " + (isDestroyerEnabled ? "Enabled" : "Disabled"));
    }

    public bool IsDestroyerEnabled() => isDestroyerEnabled;

    public void DisableDestroyerSystem()
    {
        isDestroyerEnabled = false;
        Log.Info("Destroyer System Disabled");
    }
}
