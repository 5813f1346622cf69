using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Game;

/// <summary>
/// Beside a celebratory particle effect (confetti): with the player's reduced-motion setting on,
/// the effect is stopped and cleared each time its object is shown, so nothing bursts over the
/// screen. Put it after the particle system, whose own start it undoes.
/// </summary>
public sealed class MotionEffect : Behaviour
{
    protected override void OnEnable()
    {
        if (!PlayerSettings.ReducedMotion(Runtime.Prefs)) return;
        var particles = GetComponent<ParticleSystem>();
        if (particles != null) particles.Stop(clear: true);
    }
}
