using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A rectangular wind zone that blows towards its own local −x, once per physics step, on every
/// wind-affected collider inside it. A body with two colliders inside is pushed twice.
/// </summary>
public sealed class WindManager2D : Behaviour
{
    /// <summary>Velocity change in world units per second, per second, before resistance.</summary>
    public float windStrength = 1f;

    /// <summary>Full width and height of the zone in world units, turned with the zone.</summary>
    public Vector2 windAreaSize = new(5f, 2f);

    private WindQuery _query;

    /// <summary>Where the wind blows: the zone's local −x in the world plane, or zero for a zone seen edge-on.</summary>
    public Vector2 WindDirection
    {
        get
        {
            var right = Transform.Right;
            return MathX.Normalized(new Vector2(-right.X, -right.Y));
        }
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        var center = new Vector2(p.X, p.Y);
        float angle = Transform.EulerAngles.Z;
        int n;
        while (true)
        {
            n = Runtime.Physics.OverlapBox(center, windAreaSize, angle, _query.Buffer);
            if (!_query.GrowIfFull(n)) break;
        }
        var direction = WindDirection;
        var found = _query.Buffer;
        for (int i = 0; i < n; i++)
        {
            var affected = found[i].GameObject.GetComponent<WindAffected2D>();
            if (affected != null) affected.ApplyWind(direction, windStrength);
        }
    }
}
