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
/// <remarks>
/// The gradient and the glow never move, yet filling the whole window with them and blending
/// the glow's large quad over it was most of a frame's rasterising on a software renderer.
/// They are drawn once into a texture of the window's size (again only when the size or the
/// atlas changes), and each frame copies that texture without blending; only the dots are
/// drawn per frame.
/// </remarks>
public sealed class BackgroundPainter : IDisposable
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

    private RenderTexture2D _baked;
    private bool _hasBaked;
    private int _bakedWidth, _bakedHeight;
    private SpriteAtlas? _bakedAtlas;

    public void Draw(int width, int height, double time, SpriteAtlas atlas, Sprite? dot, Sprite? glow)
    {
        if (!_hasBaked || width != _bakedWidth || height != _bakedHeight || !ReferenceEquals(atlas, _bakedAtlas))
            Bake(width, height, atlas, glow);
        // A plain copy: the baked pixels are the background, whatever alpha the glow left in them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        var texture = _baked.Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        float unit = Math.Min(width, height * 9f / 16f);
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

    /// <summary>The gradient and the glow, drawn as they were drawn every frame, into a texture of the window's size.</summary>
    private void Bake(int width, int height, SpriteAtlas atlas, Sprite? glow)
    {
        if (!_hasBaked || width != _bakedWidth || height != _bakedHeight)
        {
            if (_hasBaked) Raylib.UnloadRenderTexture(_baked);
            _baked = Raylib.LoadRenderTexture(width, height);
            _hasBaked = true;
            _bakedWidth = width;
            _bakedHeight = height;
        }
        _bakedAtlas = atlas;
        // Whatever is batched so far belongs to the screen, not to the texture.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_baked);
        Raylib.ClearBackground(Bottom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Top, Bottom);
        float unit = Math.Min(width, height * 9f / 16f);
        if (glow is not null && atlas.TryGet(glow, out var g))
        {
            float size = unit * 1.5f;
            Raylib.DrawTexturePro(g.Texture, g.Source, new Rectangle(width * 0.5f - size * 0.5f, height * 0.42f - size * 0.5f, size, size), Vector2.Zero, 0f, new RlColor(255, 255, 255, 150));
        }
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_hasBaked) Raylib.UnloadRenderTexture(_baked);
        _hasBaked = false;
    }
}
