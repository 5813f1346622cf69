namespace Lanternmoth.Engine;

/// <summary>Fades and switches off input for a whole UI subtree at once (popups fading in and out).</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>When false, buttons in the subtree ignore the pointer.</summary>
    public bool interactable = true;

    /// <summary>When false, the subtree is invisible to the UI raycast.</summary>
    public bool blocksRaycasts = true;
}
