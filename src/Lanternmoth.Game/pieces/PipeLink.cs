using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Ties a pipe's handle to the pipe it turns, which may stand well away from it: a shaft from the
/// handle to the point the pipe turns about, ending in a hub there in the knob's blue, so the
/// player sees which pipe a handle works before holding it. Both ends stay put while the pipe
/// turns (the pipe turns about that point), so the shaft only needs the two places.
/// </summary>
public sealed class PipeLink : LineEmitter
{
    /// <summary>The knob's shadowed blue, so shaft and knob read as one part.</summary>
    public Color shaftColor = Color.FromRgb24(0x4577CC).WithAlpha(0.85f);

    /// <summary>The knob's own blue.</summary>
    public Color hubColor = Color.FromRgb24(0x6FA8FF);

    /// <summary>The knob's ridge colour, the hub's middle.</summary>
    public Color hubCoreColor = Color.FromRgb24(0x2F5FB0);

    public float shaftWidth = 0.12f;
    public float hubSize = 0.42f;

    private RotatePipeOnHold? _handle;

    protected override void Awake() => _handle = GetComponent<RotatePipeOnHold>();

    /// <summary>The handle's centre and the pipe's turning point, world units; false without a pipe.</summary>
    public bool TryGetShaft(out Vector2 handle, out Vector2 hub)
    {
        handle = hub = default;
        if (_handle == null || _handle.pipe == null) return false;
        var h = Transform.Position;
        var p = _handle.pipe.Transform.Position;
        handle = new Vector2(h.X, h.Y);
        hub = new Vector2(p.X, p.Y);
        return true;
    }

    public override void EmitLines(LineBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (!TryGetShaft(out var handle, out var hub)) return;
        batch.Add(LineStroke.Line(handle, hub, shaftWidth, shaftColor));
        batch.Add(LineStroke.Dotted(hub, hub, hubSize, hubColor, hubSize));
        batch.Add(LineStroke.Dotted(hub, hub, hubSize * 0.45f, hubCoreColor, hubSize));
    }
}
