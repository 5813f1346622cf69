using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>Slides its panel in from below the screen with a springy ease when it starts.</summary>
public sealed class DemoPanelIntro : Behaviour
{
    public float duration = 0.45f;
    public float delay = 0.25f;
    public float fromBelow = 520f;

    protected override void Start()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var target = rt.anchoredPosition;
        rt.anchoredPosition = target - new Vector2(0f, fromBelow);
        var tween = Runtime.Tweens().MoveAnchored(rt, target, duration);
        tween.Ease = Ease.OutBack;
        tween.Delay = delay;
        tween.IgnoreTimeScale = true;
    }
}
