namespace Lanternmoth.Desktop.Rendering;

/// <summary>Pixels in rows from the top, four bytes each (red, green, blue, straight alpha).</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The pixel at column x, row y from the top, as (r, g, b, a) 0..255.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
