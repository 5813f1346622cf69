using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Engine;

/// <summary>
/// What the UI layout looks up on one object, found again only after its components change:
/// the layout visits every active UI object whenever anything moves, and these look-ups were
/// most of its cost.
/// </summary>
internal sealed class UiNodeCache
{
    public readonly List<UiElement> Elements = new();
    public RectTransform? Rect;
    public CanvasGroup? Group;
    public Animator? Animator;
    private int _version = -1;

    public static UiNodeCache For(GameObject go)
    {
        var cache = go.uiNode ??= new UiNodeCache();
        if (cache._version != go.componentVersion) cache.Refresh(go);
        return cache;
    }

    private void Refresh(GameObject go)
    {
        _version = go.componentVersion;
        Rect = go.GetComponent<RectTransform>();
        Group = go.GetComponent<CanvasGroup>();
        Animator = go.GetComponent<Animator>();
        Elements.Clear();
        go.GetComponents(Elements);
    }
}
