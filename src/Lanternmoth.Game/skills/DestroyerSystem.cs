using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The level's destroyer mode. Arming it costs nothing: the removable saws glow, and the
/// first one tapped spends the destroyer and leaves the level. With none held, the toggle
/// opens the destroyer purchase popup instead. The scene binds the toggle to the menu's
/// destroyer button. On a level with no saw left to take out, arming says so for a moment
/// (<see cref="noSawText"/>) and stays off, so the button never seems to do nothing.
/// </summary>
public sealed class DestroyerSystem : Behaviour
{
    public static DestroyerSystem? instance;

    public bool isDestroyerEnabled;

    public GameObject? buyDestroyerPopup;

    /// <summary>The caption shown for <see cref="noSawSeconds"/> when there is no saw to take out. May be empty.</summary>
    public GameObject? noSawText;

    public float noSawSeconds = 2.5f;

    public const string NoSawLine = "No saw to remove in this level";

    private double _noSawUntil;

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
        if (!isDestroyerEnabled && !AnySawToRemove())
        {
            Log.Info(NoSawLine);
            _noSawUntil = Time.Time + noSawSeconds;
            if (noSawText != null) noSawText.SetActive(true);
            return;
        }
        isDestroyerEnabled = !isDestroyerEnabled;
        Log.Info("Destroyer System " + (isDestroyerEnabled ? "Enabled" : "Disabled"));
    }

    protected override void Update()
    {
        if (noSawText != null && noSawText.ActiveSelf && Time.Time >= _noSawUntil) noSawText.SetActive(false);
    }

    /// <summary>Whether a saw the destroyer can take out is still in the level.</summary>
    public bool AnySawToRemove()
    {
        foreach (var obstacle in Runtime.FindAll<DisableableObject>())
            if (obstacle.IsActiveAndEnabled && obstacle.CompareTag(DisableableObject.SawTag)) return true;
        return false;
    }

    public bool IsDestroyerEnabled() => isDestroyerEnabled;

    public void DisableDestroyerSystem()
    {
        isDestroyerEnabled = false;
        Log.Info("Destroyer System Disabled");
    }
}
