using System.Numerics;
using Lanternmoth.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// The deep indigo gradient behind every scene, a soft accent glow behind the play field and
/// a few large faint dots drifting slowly upwards, all in screen space so they stay put when
/// the camera moves.
/// </summary>
public sealed class BackgroundPainter
{
    public static readonly RlColor Top = new(0x2B, 0x2D, 0x5C, 0xFF);
    public static readonly RlColor Bottom = new(0x1B, 0x1C, 0x3A, 0xFF);

    private const int DotCount = 9;
    private readonly Vector4[] _dots = new Vector4[DotCount];

    public BackgroundPainter()
    {
        // A fixed seed: the same sky in every run and every screenshot.
        var random = new Random(7);
        for (int i = 0; i < DotCount; i++)
            _dots[i] = new Vector4((float)random.NextDouble(), (float)random.NextDouble(), 0.06f + 0.12f * (float)random.NextDouble(), 0.008f + 0.012f * (float)random.NextDouble());
    }

    public void Draw(int width, int height, double time, SpriteAtlas atlas, Sprite? dot, Sprite? glow)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, Top, Bottom);
        float unit = Math.Min(width, height * 9f / 16f);
        if (glow is not null && atlas.TryGet(glow, out var g))
        {
            float size = unit * 1.5f;
            Raylib.DrawTexturePro(g.Texture, g.Source, new Rectangle(width * 0.5f - size * 0.5f, height * 0.42f - size * 0.5f, size, size), Vector2.Zero, 0f, new RlColor(255, 255, 255, 150));
        }
        if (dot is null || !atlas.TryGet(dot, out var d)) return;
        for (int i = 0; i < DotCount; i++)
        {
            var p = _dots[i];
            float size = p.Z * unit * 2.2f;
            // Drifting up by the dot's speed in screen heights per second, wrapping below the bottom.
            float y = (float)((p.Y + time * p.W) % 1.0);
            float span = height + size;
            float sy = height + size * 0.5f - y * span;
            float sx = p.X * width + MathF.Sin((float)time * 0.15f + i) * unit * 0.03f;
            Raylib.DrawTexturePro(d.Texture, d.Source, new Rectangle(sx - size * 0.5f, sy - size * 0.5f, size, size), Vector2.Zero, 0f, new RlColor(255, 255, 255, 12));
        }
    }
}
