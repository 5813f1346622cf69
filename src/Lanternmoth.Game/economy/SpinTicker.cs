using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// On the spin wheel: a tick each time a segment boundary passes the pointer, so the wheel is
/// heard slowing down. It only listens to the wheel's turn; the spin itself is the daily popups'.
/// </summary>
public sealed class SpinTicker : Behaviour
{
    public AudioManager? audioManager;
    public string clipName = "SpinTick";

    /// <summary>Segments of the wheel; a tick per segment passed.</summary>
    public int segments = 7;

    private int _segment = int.MinValue;

    protected override void Update()
    {
        if (segments <= 0) return;
        float size = 360f / segments;
        int segment = (int)MathF.Floor(Transform.EulerAngles.Z / size);
        if (segment == _segment) return;
        bool first = _segment == int.MinValue;
        _segment = segment;
        if (!first && audioManager != null) audioManager.Play(clipName);
    }
}
