using Lanternmoth.Desktop.Rendering;

namespace Lanternmoth.Desktop.Tests.Rendering;

public class DrawBatcherTests
{
    /// <summary>Draws as (texture, left, top): each a 10 × 10 box, so boxes 10 or more apart do not touch.</summary>
    public static TheoryData<string, (long Key, float X, float Y)[], int[], int> Cases => new()
    {
        // Image, label, image, label side by side: the images come together, then the labels.
        { "apart", [(1, 0, 0), (2, 20, 0), (1, 40, 0), (2, 60, 0)], [0, 2, 1, 3], 2 },
        // A label on its button, then the next button and its label: each label stays over its own button.
        { "labels on buttons", [(1, 0, 0), (2, 2, 2), (1, 40, 0), (2, 42, 2)], [0, 2, 1, 3], 2 },
        // An image over a label over an image, all in one place: nothing may move.
        { "stacked", [(1, 0, 0), (2, 3, 3), (1, 6, 6)], [0, 1, 2], 3 },
        // The last image overlaps only the first: it joins it, ahead of the label elsewhere.
        { "overlaps an earlier run only", [(1, 0, 0), (2, 40, 0), (1, 5, 5)], [0, 2, 1], 2 },
        // The last image clears the label but overlaps an image that had to wait behind it: it waits there too.
        { "waits for what it covers", [(1, 0, 0), (2, 40, 0), (1, 45, 5), (1, 52, 5)], [0, 1, 2, 3], 3 },
        { "waits behind an overlapped label", [(1, 0, 0), (2, 40, 0), (1, 45, 5)], [0, 1, 2], 3 },
        // A draw that mixes textures joins nothing and nothing joins it.
        { "alone", [(DrawBatcher.Alone, 0, 0), (DrawBatcher.Alone, 40, 0), (1, 80, 0)], [0, 1, 2], 3 },
        // Boxes that only share an edge do not overlap.
        { "edge to edge", [(1, 0, 0), (2, 10, 0), (1, 20, 0)], [0, 2, 1], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_of_one_texture_run_together_and_overlapping_draws_keep_their_order(string name, (long Key, float X, float Y)[] draws, int[] order, int runs)
    {
        var batcher = new DrawBatcher();
        // Twice over: a cleared batcher starts afresh.
        for (int pass = 0; pass < 2; pass++)
        {
            batcher.Clear();
            foreach (var (key, x, y) in draws) batcher.Add(key, x, y, x + 10, y + 10);
            Assert.True(order.AsSpan().SequenceEqual(batcher.Order()), $"{name}: {string.Join(",", batcher.Order().ToArray())}");
            Assert.Equal(runs, batcher.Runs);
        }
    }

    [Fact]
    public void Many_draws_keep_every_overlapping_pair_in_order()
    {
        var batcher = new DrawBatcher();
        var random = new Random(3);
        var boxes = new (long Key, float X, float Y)[300];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = (random.Next(4), random.Next(200), random.Next(200));
            batcher.Add(boxes[i].Key, boxes[i].X, boxes[i].Y, boxes[i].X + 10, boxes[i].Y + 10);
        }
        var order = batcher.Order().ToArray();
        Assert.Equal(Enumerable.Range(0, boxes.Length), order.Order());
        var at = new int[boxes.Length];
        for (int i = 0; i < order.Length; i++) at[order[i]] = i;
        for (int a = 0; a < boxes.Length; a++)
            for (int b = a + 1; b < boxes.Length; b++)
                if (Math.Abs(boxes[a].X - boxes[b].X) < 10 && Math.Abs(boxes[a].Y - boxes[b].Y) < 10)
                    Assert.True(at[a] < at[b], $"{a} and {b} overlap but were swapped");
        Assert.True(batcher.Runs < boxes.Length / 2, $"{batcher.Runs} runs");
    }
}
