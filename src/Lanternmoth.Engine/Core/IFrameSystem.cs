namespace Lanternmoth.Engine;

/// <summary>An engine system advanced once per frame after routines: tweens, animators, particles.</summary>
public interface IFrameSystem
{
    /// <summary>Advances by the frame's scaled and unscaled deltas.</summary>
    void Advance(float deltaTime, float unscaledDeltaTime);
}
