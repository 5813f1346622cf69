using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Game;

/// <summary>
/// An obstacle a destroyer can take out of the level: only one tagged "Saw" answers. While the
/// destroyer mode is armed it glows; a tap spends the destroyer, shows the destroy effect and
/// shrinks the saw's drawing, and <see cref="RemovalDelay"/> seconds later deactivates the
/// obstacle. Until then it is still there and still cuts balls. It comes back only with a
/// reload of the level.
/// </summary>
public sealed class DisableableObject : Behaviour
{
    public const string SawTag = "Saw";

    /// <summary>Seconds of game time between the tap and the obstacle leaving.</summary>
    public const float RemovalDelay = 0.25f;

    // What the drawing shrinks to while the obstacle goes: the sparks cover the rest.
    private const float ShrunkScale = 0.15f;

    public GameObject? destroyEffect;
    public Material? defaultMaterial;
    public Material? effectMaterial;

    [SuppressMessage("Style", "IDE1006", Justification = "The skills menu and level files know the events by these names.")]
    public static event Action? onObstacleRemoveTextShow;
    [SuppressMessage("Style", "IDE1006", Justification = "The skills menu and level files know the events by these names.")]
    public static event Action? onObstacleRemoveTextHide;

    public SpriteRenderer? spriteRenderer;

    protected override void Start()
    {
        if (destroyEffect != null) destroyEffect.SetActive(false);
        if (spriteRenderer != null) defaultMaterial = spriteRenderer.material;
    }

    private bool IsArmedFor()
    {
        var destroyer = DestroyerSystem.instance;
        return destroyer != null && destroyer.IsDestroyerEnabled() && CompareTag(SawTag);
    }

    protected override void Update()
    {
        if (spriteRenderer == null) return;
        if (IsArmedFor())
        {
            onObstacleRemoveTextShow?.Invoke();
            spriteRenderer.material = effectMaterial;
            Log.Info("effect material");
        }
        else
        {
            onObstacleRemoveTextHide?.Invoke();
            spriteRenderer.material = defaultMaterial;
            Log.Info("default materal");
        }
    }

    protected override void OnMouseDown()
    {
        if (!IsArmedFor()) return;
        if (destroyEffect != null) destroyEffect.SetActive(true);
        Shrink();
        StartCoroutine(DisableParentAfterDelay(RemovalDelay));
        DestroyerSystem.instance!.DisableDestroyerSystem();
        var menu = SkillsUI.instance;
        if (menu != null)
        {
            menu.destroyersCount--;
            SkillCount.Write(Runtime.Prefs, StoreKeys.Destroyers, menu.destroyersCount);
            Runtime.Prefs.Flush();
        }
        var flow = CustomSceneManager.Instance;
        if (flow != null) _ = flow.SaveGameEarningsAsync(0);
    }

    internal IEnumerator DisableParentAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Shrinks what the obstacle draws (its children with a sprite, the effect aside) over the
    /// removal delay. The collider keeps its size: the saw cuts balls until it is gone.
    /// </summary>
    private void Shrink()
    {
        var tweens = Runtime.Tweens();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (destroyEffect != null && ReferenceEquals(child.GameObject, destroyEffect)) continue;
            if (child.GameObject.GetComponent<SpriteRenderer>() is null) continue;
            tweens.Scale(child, child.LocalScale * ShrunkScale, RemovalDelay).SetEase(Ease.OutCubic);
        }
    }
}
