using System.Text.RegularExpressions;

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
    /// In a process of its own: the level's calls fix the backend address for the process.
    /// </summary>
    [DisplayTheory]
    [InlineData("Level01")]
    [InlineData("Level03")]
    public async Task An_idle_window_allocates_nothing_per_frame(string scene)
    {
        using var folder = new TempFolder();
        var (code, output, errors) = await ChildProgram.RunAsync(
            "--scene", scene, "--frames", "300", "--screenshot", System.IO.Path.Combine(folder.Path, "shot.png"),
            "--seed", "0", "--data-dir", folder.Path, "--stats");
        Assert.True(code == ExitCodes.Ok, errors);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        var summary = lines.Select(l => AllocatedLine().Match(l)).Single(m => m.Success);
        Assert.Equal("179", summary.Groups[3].Value);
        Assert.True(int.Parse(summary.Groups[2].Value) <= 2, summary.Value);
        Assert.Contains(lines, l => l.StartsWith("Resident memory: ", StringComparison.Ordinal) && l.EndsWith(" MB)", StringComparison.Ordinal));
    }
}
