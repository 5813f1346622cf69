/*
 * Checks where text layout puts each glyph and how large the whole block is. Most tests go through
 * Lay, which parses the markup into runs and hands them to TextLayout with a FixedFont, so widths
 * can be worked out by hand; the last one asks a Text component instead. Y counts upward from the
 * rectangle's bottom.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.UI;

public class TextLayoutTests
{
    private static (List<PlacedGlyph> Glyphs, Vector2 Extent) Lay(string text, TextAnchor anchor, Vector2 rect, float size = 40f, float spacing = 1f)
    {
        var runs = new List<TextRun>();
        // Parse fills the runs and returns the line count, and Layout needs both, so it must come
        // first.
        int lines = TextMarkup.Parse(text, size, runs);
        var glyphs = new List<PlacedGlyph>();
        var extent = TextLayout.Layout(text, runs, lines, size, new FixedFont(), rect, anchor, spacing, glyphs);
        return (glyphs, extent);
    }

    public static TheoryData<TextAnchor, float, float> Anchors => new()
    {
        // A 40-unit "ab" is 40 wide and 40 tall, in a 200 × 100 rectangle: left or top edge of the block.
        { TextAnchor.UpperLeft, 0f, 100f },
        { TextAnchor.MiddleCenter, 80f, 70f },
        { TextAnchor.LowerRight, 160f, 40f },
        { TextAnchor.UpperRight, 160f, 100f },
        { TextAnchor.MiddleLeft, 0f, 70f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void The_block_sits_in_the_rectangle_by_its_anchor(TextAnchor anchor, float left, float top)
    {
        var (glyphs, extent) = Lay("ab", anchor, new Vector2(200, 100));
        Assert.Equal(new Vector2(40, 40), extent);
        Assert.Equal(new Vector2(left, top), glyphs[0].TopLeft);
        // One 40-unit character advances 40 * 0.5 = 20.
        Assert.Equal(new Vector2(left + 20, top), glyphs[1].TopLeft);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_lines_stack_by_their_largest_size()
    {
        // "Level" at 40 over a "7" at 80: the second line is 80 tall, both centred.
        var (glyphs, extent) = Lay("Level\n<size=%200>7</size>", TextAnchor.UpperCenter, new Vector2(400, 300), spacing: 1.25f);

        Assert.Equal(6, glyphs.Count);
        // "Level" is 5 * 20 = 100 wide. Spacing stretches the step from the first line to the
        // second, not the last line's own height: 50 + 80 = 130.
        Assert.Equal(new Vector2(100, 40 * 1.25f + 80), extent);
        var seven = glyphs[5];
        Assert.Equal(80f, seven.Size);
        // The 7 is 80 * 0.5 = 40 wide, so centring leaves (400 - 40) / 2 = 180 on its left.
        Assert.Equal(180f, seven.TopLeft.X);
        Assert.Equal(300f - 50f, seven.TopLeft.Y);
        // A small and a large character on one line: their tops differ, their baselines do not.
        var (mixed, _) = Lay("a<size=%200>B</size>", TextAnchor.UpperLeft, new Vector2(400, 300));
        // The 0.8 must match FixedFont.AscentRatio.
        float Baseline(PlacedGlyph g) => g.TopLeft.Y - g.Size * 0.8f;
        Assert.Equal(Baseline(mixed[0]), Baseline(mixed[1]));
        Assert.True(mixed[1].TopLeft.Y > mixed[0].TopLeft.Y);
    }

    [Fact]
    public void A_label_follows_changes_to_its_text_and_alignment()
    {
        var rt = new Runtime();
        var go = rt.CreateObject("Label");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var label = go.AddComponent<Text>();
        label.text = "Hi";
        var font = new FixedFont();

        // TopLeft is a value, so this keeps the old position for comparison after the label lays
        // out again.
        var firstTop = label.GetGlyphs(font)[0].TopLeft;
        label.alignment = TextAnchor.UpperLeft;
        Assert.NotEqual(firstTop, label.GetGlyphs(font)[0].TopLeft);
        label.text = "Hi there";
        // The space gets a glyph too: 2 + 1 + 5 = 8.
        Assert.Equal(8, label.GetGlyphs(font).Count);
    }
}
