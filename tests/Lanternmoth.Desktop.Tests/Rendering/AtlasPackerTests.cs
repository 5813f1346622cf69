/*
 * Packs 300 random sizes, repeatable through a fixed seed, into 512-pixel pages, then checks each
 * slot against its page's borders and against the earlier slots on that page. A picture wider than
 * a page must be refused.
 */
using Lanternmoth.Desktop.Rendering;

namespace Lanternmoth.Desktop.Tests.Rendering;

public class AtlasPackerTests
{
    [Fact]
    public void Pictures_are_packed_apart_inside_their_pages()
    {
        var random = new Random(3);
        var sizes = Enumerable.Range(0, 300).Select(_ => (random.Next(4, 200), random.Next(4, 200))).ToList();
        var slots = AtlasPacker.Pack(sizes, 512, out int pages);

        Assert.True(pages > 1);
        for (int i = 0; i < sizes.Count; i++)
        {
            var (p, x, y) = slots[i];
            Assert.InRange(p, 0, pages - 1);
            Assert.True(x >= AtlasPacker.Gap && y >= AtlasPacker.Gap && x + sizes[i].Item1 + AtlasPacker.Gap <= 512 && y + sizes[i].Item2 + AtlasPacker.Gap <= 512);
            for (int j = 0; j < i; j++)
            {
                var (q, x2, y2) = slots[j];
                if (p != q) continue;
                // One clear axis is enough. The gap counts once between neighbours: a box at x 1,
                // 10 wide, needs the next at 11 + Gap or beyond.
                bool apart = x + sizes[i].Item1 + AtlasPacker.Gap <= x2 || x2 + sizes[j].Item1 + AtlasPacker.Gap <= x
                    || y + sizes[i].Item2 + AtlasPacker.Gap <= y2 || y2 + sizes[j].Item2 + AtlasPacker.Gap <= y;
                Assert.True(apart, $"pictures {i} and {j} touch");
            }
        }
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(new[] { (600, 10) }, 512, out _));
    }
}
