using System.Text.RegularExpressions;
using Lanternmoth.Desktop.Window;

namespace Lanternmoth.Desktop.Tests.Window;

public partial class WindowAllocationTests
{
    [GeneratedRegex(@"^Allocated after the first two seconds: (\d+) B in (\d+) of (\d+) frames$")]
    private static partial Regex AllocatedLine();

    /// <summary>
    /// A window left on a level allocates nothing per frame once the level has opened, with the
    /// statistics panel showing (a level with a moving hint among them). A one-off can still
    /// allocate in the frame it happens in (the backend's answer to the start's login arrives
    /// when it arrives), so a frame or two may; a cost paid every frame shows in all of them.
    /// </summary>
    [DisplayTheory]
    [InlineData("Level01")]
    [InlineData("Level03")]
    public void An_idle_window_allocates_nothing_per_frame(string scene)
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = WindowApp.Run(new WindowOptions
        {
            Scene = scene,
            Screenshot = System.IO.Path.Combine(folder.Path, "shot.png"),
            Frames = 300,
            Seed = 0,
            Size = (540, 960),
            DataDir = folder.Path,
            ContentRoot = RepositoryContent.Root,
            ShowStats = true,
        }, output, errors);
        Assert.True(code == ExitCodes.Ok, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        var summary = lines.Select(l => AllocatedLine().Match(l)).Single(m => m.Success);
        Assert.Equal("179", summary.Groups[3].Value);
        Assert.True(int.Parse(summary.Groups[2].Value) <= 2, summary.Value);
        Assert.Contains(lines, l => l.StartsWith("Resident memory: ", StringComparison.Ordinal) && l.EndsWith(" MB", StringComparison.Ordinal));
    }
}
