using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shuttles its piece between two markers with an eased leg (slow start, slow end) whose
/// duration is the leg's length over the speed. Both markers are read at every leg.
/// </summary>
public sealed class MovingObject : TrackMover
{
    private Vector2 _from;
    private Vector2 _to;
    private double _elapsed;
    private double _duration;

    protected override bool BeginLeg()
    {
        if (!Markers.TryRead(trackStart, trackEnd, out var a, out var b)) return false;
        _from = movingToEnd ? a : b;
        _to = movingToEnd ? b : a;
        _elapsed = 0.0;
        _duration = Vector2.Distance(_from, _to) / (double)moveSpeed;
        return true;
    }

    protected override bool StepLeg()
    {
        // Summed in double and compared with the engine's wait tolerance: frame deltas are
        // floats a hair off 1/60 or 0.02, and a float sum would end every leg a frame late.
        if (GameTime.HasElapsed(_elapsed, _duration))
        {
            Place(_to);
            return false;
        }
        _elapsed += Time.DeltaTimeAsDouble;
        float eased = MathX.SmoothStep01((float)(_elapsed / _duration));
        Place(_from + (_to - _from) * eased);
        return true;
    }
}
