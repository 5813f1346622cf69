using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Keeps the bottom, left and right boundaries just outside the visible area, so a ball that
/// leaves the screen touches one and ends, whatever the window's aspect. Re-placed every frame
/// because the window can be resized at any time.
/// </summary>
public sealed class CameraBoundaries : Behaviour
{
    public GameObject? bottomBoundary;
    public GameObject? leftBoundary;
    public GameObject? rightBoundary;
    public float bottomBoundaryHeight;
    public float sideBoundaryWidth;
    public Camera? mainCamera;

    protected override void Start()
    {
        mainCamera = Runtime.MainCamera;
        bottomBoundaryHeight = SpriteHeight(bottomBoundary);
        sideBoundaryWidth = SpriteWidth(leftBoundary);
        AdjustBoundaries();
    }

    protected override void Update() => AdjustBoundaries();

    public void AdjustBoundaries()
    {
        if (mainCamera == null) return;
        var c = mainCamera!.Transform.Position;
        float h = mainCamera.HalfHeight;
        float halfWidth = mainCamera.HalfWidth;
        Place(bottomBoundary, c.X, c.Y - h - bottomBoundaryHeight / 2f);
        Place(leftBoundary, c.X - halfWidth - sideBoundaryWidth / 2f, c.Y);
        Place(rightBoundary, c.X + halfWidth + sideBoundaryWidth / 2f, c.Y);
    }

    private static void Place(GameObject? boundary, float x, float y)
    {
        if (boundary == null) return;
        var t = boundary!.Transform;
        var p = t.Position;
        // Writing an unchanged position would still mark the body as moved by code.
        if (p.X == x && p.Y == y) return;
        t.Position = new Vector3(x, y, p.Z);
    }

    private float SpriteHeight(GameObject? boundary)
    {
        var sprite = SpriteOf(boundary, nameof(bottomBoundary));
        return sprite is null ? 0f : sprite.Rect.height / sprite.PixelsPerUnit;
    }

    private float SpriteWidth(GameObject? boundary)
    {
        var sprite = SpriteOf(boundary, nameof(leftBoundary));
        return sprite is null ? 0f : sprite.Rect.width / sprite.PixelsPerUnit;
    }

    private Sprite? SpriteOf(GameObject? boundary, string field)
    {
        var sprite = boundary == null ? null : boundary!.GetComponent<SpriteRenderer>()?.sprite;
        if (sprite is null) Log.Warning($"CameraBoundaries on '{GameObject.Name}': {field} has no sprite; its size is taken as 0.");
        return sprite;
    }
}
