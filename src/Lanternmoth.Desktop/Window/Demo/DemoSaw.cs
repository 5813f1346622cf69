using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>Ends a ball that touches the saw, with a shower of sparks where it hit.</summary>
public sealed class DemoSaw : Behaviour
{
    public ParticleSystem? sparks;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other == null || !other.CompareTag("Ball")) return;
        if (sparks is not null)
        {
            sparks.Transform.Position = other.Transform.Position;
            sparks.Play();
        }
        Destroy(other);
    }
}
