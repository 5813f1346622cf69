using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>Turns its object at a steady rate (saws, fan blades).</summary>
public sealed class DemoSpinner : Behaviour
{
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float speed = -240f;

    protected override void Update() => Transform.RotateZ(speed * Time.DeltaTime);
}
