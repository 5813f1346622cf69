using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>Finds the UI elements under a screen point, topmost (drawn last) first.</summary>
public sealed class UiRaycaster
{
    private readonly List<UiElement> _elements = new();

    internal void Register(UiElement e)
    {
        if (!_elements.Contains(e)) _elements.Add(e);
    }

    internal void Unregister(UiElement e) => _elements.Remove(e);

    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>Clears <paramref name="results"/> and fills it with every active raycast target under the point.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.raycastTarget || !e.IsActiveAndEnabled || !e.HitTest(screenPoint)) continue;
            int at = results.Count;
            while (at > 0 && results[at - 1].Element.DrawOrder < e.DrawOrder) at--;
            results.Insert(at, new UiHit(e));
        }
    }

    /// <summary>
    /// Whether any active raycast target lies under the point: a press there belongs to the UI
    /// (a popup, a panel, its dim, a button), not to the play field beneath it.
    /// </summary>
    public bool HitsAny(Vector2 screenPoint)
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (e.raycastTarget && e.IsActiveAndEnabled && e.HitTest(screenPoint)) return true;
        }
        return false;
    }

    /// <summary>Whether any hit element carries the tag.</summary>
    public bool AnyTagged(Vector2 screenPoint, string tag, List<UiHit> scratch)
    {
        RaycastAll(screenPoint, scratch);
        foreach (var h in scratch)
            if (h.GameObject.CompareTag(tag)) return true;
        return false;
    }
}
