using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// An orthographic camera: the size is half the visible height in world units and the width
/// follows the screen's aspect, down to <see cref="minAspect"/>; on a screen narrower than that
/// the camera widens instead, so the whole area of that aspect stays in view (more shows above
/// and below it).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Portrait phone proportions, the shape of a play area laid out for 9:16.</summary>
    public const float DefaultMinAspect = 9f / 16f;

    public float orthographicSize = 5f;

    /// <summary>
    /// Width over height of the area that stays whole on any screen: at least
    /// <see cref="orthographicSize"/> above and below the centre and this times it to either side.
    /// 0 keeps the height at every aspect.
    /// </summary>
    public float minAspect = DefaultMinAspect;

    /// <summary>Clear colour as 0xRRGGBB.</summary>
    public int backgroundColor = 0x1B1C3A;

    public float Aspect => Runtime.Screen.Aspect;

    /// <summary>Half the visible height in world units: the size, or more on a screen narrower than <see cref="minAspect"/>.</summary>
    public float HalfHeight
    {
        get
        {
            float aspect = Aspect;
            return minAspect > 0f && aspect > 0f && aspect < minAspect ? orthographicSize * minAspect / aspect : orthographicSize;
        }
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => HalfHeight * Aspect;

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
        float x = c.X + (screen.X / s.Width - 0.5f) * 2f * HalfWidth;
        float y = c.Y + (screen.Y / s.Height - 0.5f) * 2f * HalfHeight;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Runtime.Screen;
        var c = Transform.Position;
        float sx = ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * s.Width;
        float sy = ((world.Y - c.Y) / (2f * HalfHeight) + 0.5f) * s.Height;
        return new Vector3(sx, sy, world.Z - c.Z);
    }

    /// <summary>Viewport coordinates (0..1 across the screen) to world units.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = Runtime.Screen;
        return ScreenToWorldPoint(new Vector3(viewport.X * s.Width, viewport.Y * s.Height, viewport.Z));
    }
}
