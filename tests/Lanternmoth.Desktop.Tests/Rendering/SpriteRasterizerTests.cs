/*
 * Rasterises small sprites built in memory and reads the resulting pixels back, so no window or
 * image file is involved. One table compares the share of the image each shape covers with the
 * area geometry gives it; the other tests probe single pixels for edge softness, clipping,
 * blending and repeated copies. Make builds the sprite for all of them, and Coverage reduces an
 * image to one number for the table. Layer coordinates are centred on the sprite, while pixel
 * coordinates start at a corner.
 */
using System.Numerics;
using Lanternmoth.Desktop.Rendering;
using Lanternmoth.Engine;
using Color = Lanternmoth.Engine.Color;

namespace Lanternmoth.Desktop.Tests.Rendering;

public class SpriteRasterizerTests
{
    private static Sprite Make(int w, int h, params SpriteLayer[] layers) => new() { Name = "test", Width = w, Height = h, Layers = layers };

    /// <summary>
    /// Averages alpha over the image: it starts at byte 3 and steps by 4 because alpha comes last
    /// in each pixel. A half-covered edge pixel counts as about half, so soft edges do not bias the
    /// area.
    /// </summary>
    private static float Coverage(RasterImage image)
    {
        double sum = 0;
        for (int i = 3; i < image.Pixels.Length; i += 4) sum += image.Pixels[i] / 255.0;
        return (float)(sum / (image.Width * image.Height));
    }

    /// <summary>
    /// Each fraction is the shape's area over the 64 × 64 = 4096 pixels of the sprite. The bucket
    /// averages a full and a half width: (64 + 32) / 2 × 64 = 3072, or 0.75. The star is ten
    /// triangles of ½ × 32 × 16 × sin 36°. The stroked circle is a ring from radius 32 in to 24, so
    /// a stroke of 8 must lie wholly inside the outline.
    /// </summary>
    public static TheoryData<SpriteLayer, float> Areas => new()
    {
        { new SpriteLayer { Shape = SpriteShape.Circle, Size = new(64, 64) }, MathF.PI / 4f },
        { new SpriteLayer { Shape = SpriteShape.Ellipse, Size = new(64, 32) }, MathF.PI / 8f },
        { new SpriteLayer { Shape = SpriteShape.RoundedBox, Size = new(64, 32) }, 0.5f },
        { new SpriteLayer { Shape = SpriteShape.RoundedBox, Size = new(64, 64), Corner = 16 }, 1f - (4f - MathF.PI) * 256f / 4096f },
        { new SpriteLayer { Shape = SpriteShape.Capsule, Size = new(64, 32) }, (32f * 32f + MathF.PI * 256f) / 4096f },
        { new SpriteLayer { Shape = SpriteShape.Bucket, Size = new(64, 64), Inner = 0.5f }, 0.75f },
        { new SpriteLayer { Shape = SpriteShape.Star, Size = new(64, 64), Points = 5, Inner = 0.5f }, 5f * 32f * 16f * MathF.Sin(MathF.PI / 5f) / 4096f },
        { new SpriteLayer { Shape = SpriteShape.Polygon, Vertices = new Vector2[] { new(-32, -32), new(32, -32), new(0, 32) } }, 0.5f },
        { new SpriteLayer { Shape = SpriteShape.Circle, Size = new(64, 64), Stroke = 8 }, MathF.PI * (32f * 32f - 24f * 24f) / 4096f },
        // Inverted: everything but the circle.
        { new SpriteLayer { Shape = SpriteShape.Circle, Size = new(64, 64), Invert = true }, 1f - MathF.PI / 4f },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Each_shape_covers_its_true_area(SpriteLayer layer, float fraction)
    {
        var image = SpriteRasterizer.Rasterize(Make(64, 64, layer), 1f);
        // The tolerance is absolute: 0.015 of 4096 is about 61 pixels, room for edge rounding but
        // not for a wrong shape.
        Assert.Equal(fraction, Coverage(image), 0.015f);
    }

    [Fact]
    public void Edges_are_antialiased_over_one_output_pixel_at_any_scale()
    {
        var sprite = Make(64, 64, new SpriteLayer { Shape = SpriteShape.Circle, Size = new(64, 64), Color = Color.Parse("#FF5D8F") });
        foreach (float scale in new[] { 0.5f, 1f, 2f })
        {
            var image = SpriteRasterizer.Rasterize(sprite, scale);
            int n = (int)(64 * scale);
            Assert.Equal(n, image.Width);
            Assert.Equal((255, 93, 143, 255), image.At(n / 2, n / 2));
            Assert.Equal(0, image.At(0, 0).A);
            // Along the middle row, the alpha steps from 0 to full within about two pixels.
            int partial = 0;
            // Stops at the middle so that only the left edge is crossed. No partial pixel would
            // mean a hard edge, and more than two a blur that grows with scale.
            for (int x = 0; x < n / 2; x++)
            {
                byte a = image.At(x, n / 2).A;
                if (a > 0 && a < 255) partial++;
            }
            Assert.InRange(partial, 1, 2);
            // Transparent pixels next to the shape carry its colour, so filtering does not darken the edge.
            var outside = image.At(0, n / 2);
            Assert.Equal((255, 93, 143), (outside.R, outside.G, outside.B));
        }
    }

    [Fact]
    public void A_clipped_layer_stays_inside_the_first_and_layers_composite_over_each_other()
    {
        var sprite = Make(64, 64,
            new SpriteLayer { Shape = SpriteShape.Circle, Size = new(32, 32), Color = Color.Parse("#0000FF") },
            new SpriteLayer { Shape = SpriteShape.RoundedBox, Size = new(64, 16), Color = Color.Parse("#FFFFFF80"), Clip = true });
        var image = SpriteRasterizer.Rasterize(sprite, 1f);

        // The band shows only where the circle is; there it is half white over blue.
        Assert.Equal(0, image.At(2, 32).A);
        // Alpha 0x80 is 128 of 255, so white over blue gives red near 128 while blue stays at 255.
        // The last probe, 12 pixels off centre, is inside the circle's radius of 16 but outside
        // the band's half height of 8, so it stays plain blue.
        var mid = image.At(32, 32);
        Assert.Equal(255, mid.A);
        Assert.InRange(mid.R, 120, 135);
        Assert.Equal(255, mid.B);
        Assert.Equal((0, 0, 255, 255), image.At(32, 20));
    }

    [Fact]
    public void Repeats_turn_the_shape_about_the_sprite_centre()
    {
        var blade = new SpriteLayer { Shape = SpriteShape.Circle, Size = new(12, 12), Offset = new(20, 0), Repeat = 4 };
        var image = SpriteRasterizer.Rasterize(Make(64, 64, blade), 1f);
        // Right, top, left and bottom copies; nothing between them.
        Assert.Equal(255, image.At(52, 32).A);
        Assert.Equal(255, image.At(32, 12).A);
        Assert.Equal(255, image.At(12, 32).A);
        Assert.Equal(255, image.At(32, 52).A);
        // This point is 14 pixels from the centre on both axes, about 19.8 away: on the ring the
        // copies sit on, midway between two of them.
        Assert.Equal(0, image.At(46, 18).A);
    }
}
