using System.Numerics;
using Lanternmoth.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// Every sprite of a library rasterised once at one scale and packed onto a few textures, so a
/// frame draws textured quads from a handful of textures instead of shapes. Built again only
/// when the window's scale changes a lot.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private const int PageSize = 2048;
    private readonly Dictionary<Sprite, AtlasEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _pages = new();

    /// <param name="cacheFolder">Where the packed pages are kept between starts; null to make them every time.</param>
    public SpriteAtlas(IEnumerable<Sprite> sprites, float scale, string contentFolder, string? cacheFolder = null)
    {
        Scale = scale;
        var list = sprites.ToList();
        var cache = cacheFolder is null ? null : new AtlasCache(cacheFolder, contentFolder, list, scale);
        byte[][] pixels;
        (int Page, int X, int Y, int W, int H)[] slots;
        if (cache?.TryLoad(list.Count, PageSize) is { } cached)
        {
            (pixels, slots) = cached;
        }
        else
        {
            (pixels, slots) = Make(list, scale, contentFolder);
            cache?.SaveInBackground(pixels, slots, PageSize);
        }
        for (int p = 0; p < pixels.Length; p++) _pages.Add(Upload(pixels[p], PageSize, PageSize));
        for (int i = 0; i < list.Count; i++)
        {
            var (page, x, y, w, h) = slots[i];
            _entries[list[i]] = new AtlasEntry(_pages[page], new Rectangle(x, y, w, h), (float)w / list[i].Width);
        }
    }

    /// <summary>Rasterises every sprite and packs them onto pages.</summary>
    private static (byte[][] Pages, (int Page, int X, int Y, int W, int H)[] Slots) Make(List<Sprite> list, float scale, string contentFolder)
    {
        var images = new RasterImage[list.Count];
        Parallel.For(0, list.Count, i =>
        {
            if (list[i].TexturePath is null) images[i] = SpriteRasterizer.Rasterize(list[i], scale * list[i].Detail);
        });
        for (int i = 0; i < list.Count; i++)
            if (list[i].TexturePath is { } path) images[i] = LoadPicture(Path.Combine(contentFolder, path), list[i], scale);

        var packed = AtlasPacker.Pack(images.Select(im => (im.Width, im.Height)).ToList(), PageSize, out int pageCount);
        var pixels = new byte[pageCount][];
        for (int p = 0; p < pageCount; p++) pixels[p] = new byte[PageSize * PageSize * 4];
        var slots = new (int, int, int, int, int)[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var (page, x, y) = packed[i];
            var im = images[i];
            for (int row = 0; row < im.Height; row++)
                Buffer.BlockCopy(im.Pixels, row * im.Width * 4, pixels[page], ((y + row) * PageSize + x) * 4, im.Width * 4);
            slots[i] = (page, x, y, im.Width, im.Height);
        }
        return (pixels, slots);
    }

    public float Scale { get; }

    public int PageCount => _pages.Count;

    public bool TryGet(Sprite sprite, out AtlasEntry entry) => _entries.TryGetValue(sprite, out entry);

    private static unsafe Texture2D Upload(byte[] data, int width, int height)
    {
        fixed (byte* ptr = data)
        {
            var image = new Image { Data = ptr, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>A PNG sprite, resized to the atlas scale; a missing file shows as a magenta square rather than failing the run.</summary>
    private static unsafe RasterImage LoadPicture(string file, Sprite sprite, float scale)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale)), h = Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale));
        var result = new RasterImage(w, h);
        if (!File.Exists(file))
        {
            for (int i = 0; i < w * h; i++) { result.Pixels[i * 4] = 255; result.Pixels[i * 4 + 2] = 255; result.Pixels[i * 4 + 3] = 255; }
            return result;
        }
        var image = Raylib.LoadImage(file);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref image, w, h);
        new ReadOnlySpan<byte>(image.Data, w * h * 4).CopyTo(result.Pixels);
        Raylib.UnloadImage(image);
        SpriteRasterizer.BleedEdges(result, 2);
        return result;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
        _entries.Clear();
    }

    /// <summary>Texel rectangle of a sprite region given in the sprite's pixels from its lower-left corner.</summary>
    public static Rectangle SubRect(in AtlasEntry e, float x, float y, float w, float h, int spriteHeight)
    {
        float s = e.Scale;
        return new Rectangle(e.Source.X + x * s, e.Source.Y + (spriteHeight - y - h) * s, w * s, h * s);
    }

    public static Vector2 TexelSize(in AtlasEntry e) => new(e.Source.Width, e.Source.Height);
}
