using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// An orthographic camera: the size is half the visible height in world units, the width
/// follows the screen's aspect.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;

    /// <summary>Clear colour as 0xRRGGBB.</summary>
    public int backgroundColor = 0x1B1C3A;

    public float Aspect => Runtime.Screen.Aspect;

    public float HalfWidth => orthographicSize * Aspect;

    protected internal override void OnEnable() => Runtime.RegisterCamera(this);

    protected internal override void OnDisable() => Runtime.UnregisterCamera(this);

    /// <summary>
    /// Screen pixels (origin bottom-left) to world units. The input's z is a distance in front
    /// of the camera, so the point returned lies at the camera's z plus that distance: the
    /// inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Runtime.Screen;
        var c = Transform.Position;
        float x = c.X + (screen.X / s.Width - 0.5f) * 2f * orthographicSize * Aspect;
        float y = c.Y + (screen.Y / s.Height - 0.5f) * 2f * orthographicSize;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Runtime.Screen;
        var c = Transform.Position;
        float sx = ((world.X - c.X) / (2f * orthographicSize * Aspect) + 0.5f) * s.Width;
        float sy = ((world.Y - c.Y) / (2f * orthographicSize) + 0.5f) * s.Height;
        return new Vector3(sx, sy, world.Z - c.Z);
    }

    /// <summary>Viewport coordinates (0..1 across the screen) to world units.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = Runtime.Screen;
        return ScreenToWorldPoint(new Vector3(viewport.X * s.Width, viewport.Y * s.Height, viewport.Z));
    }
}
