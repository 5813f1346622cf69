using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A fan that blows outwards in every direction from its centre, within a radius, once per
/// physics step. The push does not fall off with distance: a body at the rim gets as much as one
/// beside the fan, and a body exactly on the centre gets none.
/// </summary>
public sealed class FanWindManager : Behaviour
{
    /// <summary>Velocity change in world units per second, per second, before resistance.</summary>
    public float windStrength = 1f;

    /// <summary>World units.</summary>
    [ContentRange(0, float.MaxValue)]
    public float windRadius = 5f;

    private WindQuery _query;

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        var center = new Vector2(p.X, p.Y);
        int n;
        while (true)
        {
            n = Runtime.Physics.OverlapCircle(center, windRadius, _query.Buffer);
            if (!_query.GrowIfFull(n)) break;
        }
        var found = _query.Buffer;
        for (int i = 0; i < n; i++)
        {
            var other = found[i].GameObject;
            var affected = other.GetComponent<WindAffected2D>();
            if (affected == null) continue;
            // Normalised with the depth, as the bodies stand in space; only x and y push.
            var d = MathX.Normalized(other.Transform.Position - p);
            affected.ApplyWind(new Vector2(d.X, d.Y), windStrength);
        }
    }
}
