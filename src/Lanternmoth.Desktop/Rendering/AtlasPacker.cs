namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// Shelf packing of rectangles onto square pages: tallest first, left to right, a new shelf
/// when a row is full, a new page when a page is. A gap around each keeps filtering from
/// reaching a neighbour.
/// </summary>
public static class AtlasPacker
{
    public const int Gap = 2;

    /// <summary>Places each (width, height); returns for each its page, x and y.</summary>
    public static (int Page, int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, out int pageCount)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var result = new (int, int, int)[sizes.Count];
        int page = 0, x = Gap, y = Gap, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * Gap > pageSize || h + 2 * Gap > pageSize)
                throw new ArgumentException($"A {w}×{h} picture does not fit on a {pageSize} page.", nameof(sizes));
            if (x + w + Gap > pageSize)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            if (y + h + Gap > pageSize)
            {
                page++;
                x = Gap;
                y = Gap;
                shelf = 0;
            }
            result[i] = (page, x, y);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        pageCount = sizes.Count == 0 ? 0 : page + 1;
        return result;
    }
}
