namespace Lanternmoth.Engine.Tests.UI;

public class TextMarkupTests
{
    /// <summary>Each run as "line:size:text", so a case reads as what the label shows.</summary>
    private static string[] Runs(string source, float baseSize = 40f)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(source, baseSize, runs);
        return runs.Select(r => FormattableString.Invariant($"{r.Line}:{r.Size}:{source.Substring(r.Start, r.Length)}")).ToArray();
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { "Level\n<size=%100>7</size>", new[] { "0:40:Level", "1:40:7" } },
        { "Level\n<size=%150>12</size>", new[] { "0:40:Level", "1:60:12" } },
        { "a<size=50%>b</size>c", new[] { "0:40:a", "0:20:b", "0:40:c" } },
        { "<size=72>Big</size> small", new[] { "0:72:Big", "0:40: small" } },
        { "<size=+8>up</size><size=-10>down</size>", new[] { "0:48:up", "0:30:down" } },
        // Percentages are of the label's size, not of the enclosing tag's.
        { "<size=%200>a<size=%50>b</size>c</size>", new[] { "0:80:a", "0:20:b", "0:80:c" } },
        // An open tag runs to the end; a close with nothing open and unknown tags show as written.
        { "<size=%200>to the end\nand on", new[] { "0:80:to the end", "1:80:and on" } },
        { "x</size>y", new[] { "0:40:x</size>y" } },
        { "<b>bold</b> <size=%abc>", new[] { "0:40:<b>bold</b> <size=%abc>" } },
        { "one\r\ntwo\rthree", new[] { "0:40:one", "1:40:two", "2:40:three" } },
        { "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_follow_line_breaks_and_size_tags(string source, string[] expected) => Assert.Equal(expected, Runs(source));

    [Fact]
    public void Empty_lines_still_count_as_lines()
    {
        var runs = new List<TextRun>();
        Assert.Equal(3, TextMarkup.Parse("a\n\nb", 40f, runs));
        Assert.Equal(new[] { 0, 2 }, runs.Select(r => r.Line));
    }
}
