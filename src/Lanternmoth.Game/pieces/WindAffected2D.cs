using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Makes its body feel fans and wind zones. Wind changes the velocity directly, so mass plays
/// no part; the resistance divides every push.
/// </summary>
public sealed class WindAffected2D : Behaviour
{
    /// <summary>Divides the strength of every push; must be more than 0.</summary>
    [ContentRange(0, float.MaxValue, AboveMin = true)]
    public float windResistance = 1f;

    public Rigidbody2D? rb;

    private bool _warned;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        if (rb == null) WarnNoBody();
    }

    /// <summary>
    /// Adds direction × (strength ÷ resistance) × one physics step to the body's velocity and
    /// changes nothing else. A zero direction pushes nothing.
    /// </summary>
    public void ApplyWind(Vector2 direction, float strength)
    {
        // A body made during this frame meets the wind's physics step before its own Start.
        rb ??= GetComponent<Rigidbody2D>();
        if (rb == null)
        {
            WarnNoBody();
            return;
        }
        if (windResistance <= 0f) return;
        rb.Velocity += direction * (strength / windResistance * Time.FixedDeltaTime);
    }

    private void WarnNoBody()
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"WindAffected2D on '{GameObject.Name}' has no Rigidbody2D; the wind cannot move it.");
    }
}
