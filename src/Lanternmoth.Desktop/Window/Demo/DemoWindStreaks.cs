using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>Slides its child streaks along its right direction and wraps them, so a fan's air reads as moving.</summary>
public sealed class DemoWindStreaks : Behaviour
{
    public float length = 3.5f;
    public float speed = 2.6f;

    protected override void Update()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.LocalPosition;
            float x = p.X + speed * Time.DeltaTime;
            if (x > length) x -= length;
            c.LocalPosition = new Vector3(x, p.Y, p.Z);
            if (c.GameObject.GetComponent<SpriteRenderer>() is { } sr)
                sr.color.a = MathF.Sin(MathF.PI * Math.Clamp(x / length, 0f, 1f));
        }
    }
}
