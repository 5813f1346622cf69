namespace Lanternmoth.Engine;

/// <summary>
/// A behaviour that draws with lines: while enabled, the renderer asks it every frame, just
/// before drawing, for its strokes. It draws nothing itself and holds only what the strokes need.
/// </summary>
public abstract class LineEmitter : Behaviour
{
    /// <summary>Adds this frame's strokes; adds none when there is nothing to show. Must not allocate.</summary>
    public abstract void EmitLines(LineBatch batch);

    protected internal override void OnEnable() => LineEmitters.For(Runtime).Add(this);

    protected internal override void OnDisable() => LineEmitters.For(Runtime).Remove(this);
}
