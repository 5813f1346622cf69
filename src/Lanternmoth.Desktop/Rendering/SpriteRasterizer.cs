/*
 * Samples every output pixel at its centre and composites the sprite's layers there in list order,
 * later ones on top. Rasterize maps the pixel to sprite units centred on the sprite with y up,
 * Coverage says how much a layer covers it, and LayerColor gives the colour at the point Coverage
 * found. Rows run in parallel: they share the outlines, built beforehand and only read, and each
 * row writes its own pixels. BleedEdges needs the finished alpha, so it runs after the rows.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// Turns a procedural sprite into pixels once, at a chosen scale, shading each pixel from the
/// signed distance to every layer's shape: edges are antialiased over one output pixel, or
/// blurred over a layer's soft width. Drawing the result is then a plain textured quad.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>Rasterises at <paramref name="scale"/> output pixels per sprite pixel.</summary>
    public static RasterImage Rasterize(Sprite sprite, float scale)
    {
        // Rounds up so part of a pixel isn't cut off, and to at least 1 so an empty sprite still
        // gives an image: width 10 at scale 1.25 is 12.5, so 13 pixels.
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale));
        var image = new RasterImage(w, h);
        var layers = sprite.Layers;
        if (layers.Count == 0) return image;

        var outlines = new Vector2[layers.Count][];
        for (int i = 0; i < layers.Count; i++) outlines[i] = ShapeDistance.Outline(layers[i]);
        // Taken from the rounded size, not from 1 / scale, so the samples span the sprite exactly:
        // 10 / 13 = 0.769 instead of 0.8.
        float sx = (float)sprite.Width / w, sy = (float)sprite.Height / h;
        float halfW = sprite.Width * 0.5f, halfH = sprite.Height * 0.5f;
        var pixels = image.Pixels;

        Parallel.For(0, h, row =>
        {
            for (int col = 0; col < w; col++)
            {
                // Image rows run downwards and sprite y upwards, hence the flip: with height 4
                // over 4 rows, row 0 samples y = 1.5 and row 3 samples y = -1.5.
                var p = new Vector2((col + 0.5f) * sx - halfW, halfH - (row + 0.5f) * sy);
                // Premultiplied accumulation; straight alpha is written out at the end.
                float r = 0, g = 0, b = 0, a = 0, baseCoverage = 0;
                for (int li = 0; li < layers.Count; li++)
                {
                    var layer = layers[li];
                    float cov = Coverage(layer, outlines[li], p, scale, out var local);
                    // Later layers marked Clip show only where the first layer covers, so its
                    // coverage is kept before the zero test can skip it.
                    if (li == 0) baseCoverage = cov;
                    else if (layer.Clip) cov *= baseCoverage;
                    if (cov <= 0f) continue;
                    var c = LayerColor(layer, local);
                    float sa = c.a * cov;
                    r = c.r * sa + r * (1f - sa);
                    g = c.g * sa + g * (1f - sa);
                    b = c.b * sa + b * (1f - sa);
                    a = sa + a * (1f - sa);
                }
                int o = (row * w + col) * 4;
                if (a > 0f)
                {
                    pixels[o] = ToByte(r / a);
                    pixels[o + 1] = ToByte(g / a);
                    pixels[o + 2] = ToByte(b / a);
                    pixels[o + 3] = ToByte(a);
                }
            }
        });
        BleedEdges(image, 2);
        return image;
    }

    /// <summary>How much of the output pixel at <paramref name="p"/> (sprite pixels) the layer covers, 0..1.</summary>
    private static float Coverage(SpriteLayer layer, Vector2[] outline, Vector2 p, float scale, out Vector2 local)
    {
        float best = 0f;
        local = Vector2.Zero;
        int n = Math.Max(1, layer.Repeat);
        for (int k = 0; k < n; k++)
        {
            // Copies turn about the sprite's centre, before the offset is taken off, so an offset
            // shape repeats around a ring.
            var q = k == 0 ? p : Rotate(p, -k * MathF.Tau / n);
            q -= layer.Offset;
            if (layer.Rotation != 0f) q = Rotate(q, -layer.Rotation * MathX.Deg2Rad);
            float d = ShapeDistance.Evaluate(layer, outline, q);
            // Turns the solid into a band just inside the edge: with Stroke 2, d = -1 stays -1
            // (the middle), while 0 and -2 both become 0, the band's two edges.
            if (layer.Stroke > 0f) d = MathF.Abs(d + layer.Stroke * 0.5f) - layer.Stroke * 0.5f;
            float cov = layer.Soft > 0f
                ? 1f - SmoothStep(-layer.Soft * 0.5f, layer.Soft * 0.5f, d)
                : Math.Clamp(0.5f - d * scale, 0f, 1f);
            if (layer.Dash > 0f) cov *= DashMask(layer, q, scale);
            if (cov > best)
            {
                best = cov;
                local = q;
            }
        }
        return layer.Invert ? 1f - best : best;
    }

    /// <summary>Dashes run around a circle's outline, and along x for every other shape.</summary>
    private static float DashMask(SpriteLayer layer, Vector2 q, float scale)
    {
        float along = layer.Shape is SpriteShape.Circle or SpriteShape.Ellipse
            ? (MathF.Atan2(q.Y, q.X) + MathF.PI) * MathF.Min(layer.Size.X, layer.Size.Y) * 0.5f
            : q.X + layer.Size.X * 0.5f;
        float period = layer.Dash * 2f;
        // Floor keeps m from going negative when along does. With Dash 3, m = 1 gives edge 1,
        // inside a dash, and m = 4 gives -1, inside the gap.
        float m = along - MathF.Floor(along / period) * period;
        float edge = MathF.Min(m, layer.Dash - m);
        return Math.Clamp(edge * scale + 0.5f, 0f, 1f);
    }

    private static Color LayerColor(SpriteLayer layer, Vector2 local)
    {
        if (layer.BottomColor is not { } bottom) return layer.Color;
        // Runs from 0 at the top to 1 at the bottom: for height 8, y = 4 gives 0 and y = -4 gives
        // 1. The test avoids dividing by a zero height.
        float t = layer.Size.Y <= 0f ? 0f : 0.5f - local.Y / layer.Size.Y;
        return Color.Lerp(layer.Color, bottom, t);
    }

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Gives fully transparent pixels the colour of a visible neighbour, so filtering at the
    /// edges blends towards the shape's own colour instead of black.
    /// </summary>
    public static void BleedEdges(RasterImage image, int passes)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = px[i * 4 + 3] > 0;
        var next = new bool[w * h];
        for (int pass = 0; pass < passes; pass++)
        {
            // Each pass reads filled and marks next, so colour spreads one pixel a pass; marking
            // filled directly would let it run on along the scan.
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i]) continue;
                    int sr = 0, sg = 0, sb = 0, count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            int j = ny * w + nx;
                            if (!filled[j]) continue;
                            sr += px[j * 4]; sg += px[j * 4 + 1]; sb += px[j * 4 + 2];
                            count++;
                        }
                    if (count == 0) continue;
                    // Alpha is left at 0, so the pixel stays invisible and only its colour
                    // changes.
                    px[i * 4] = (byte)(sr / count);
                    px[i * 4 + 1] = (byte)(sg / count);
                    px[i * 4 + 2] = (byte)(sb / count);
                    next[i] = true;
                }
            Array.Copy(next, filled, filled.Length);
        }
    }
}
