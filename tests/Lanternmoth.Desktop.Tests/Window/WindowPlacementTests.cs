using Lanternmoth.Desktop.Window;

namespace Lanternmoth.Desktop.Tests.Window;

public class WindowPlacementTests
{
    public static TheoryData<WindowPlacement?, int, int, WindowPlacement> Cases => new()
    {
        { null, 1920, 1080, WindowPlacement.Default },
        { new WindowPlacement(700, 1000, 100, 20), 1920, 1080, new WindowPlacement(700, 1000, 100, 20) },
        // Saved on a bigger monitor: it no longer fits, so the default comes back.
        { new WindowPlacement(1200, 2000, 0, 0), 1920, 1080, WindowPlacement.Default },
        // Fits, but its place is off this monitor: keep the size, let the system place it.
        { new WindowPlacement(540, 960, 2500, 40), 1920, 1080, new WindowPlacement(540, 960) },
        { new WindowPlacement(100, 100, 0, 0), 1920, 1080, WindowPlacement.Default },
        // The default itself is too tall for a small monitor: 90 % of its height, portrait kept.
        { null, 1366, 768, new WindowPlacement(388, 691) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_placement_is_kept_only_while_it_fits_the_monitor(WindowPlacement? saved, int monitorWidth, int monitorHeight, WindowPlacement expected) =>
        Assert.Equal(expected, WindowPlacement.Fit(saved, monitorWidth, monitorHeight));

    [Fact]
    public void The_placement_survives_a_restart_and_a_damaged_file_reads_as_none()
    {
        using var folder = new TempFolder();
        Assert.Null(WindowPlacementStore.Load(folder.Path));
        WindowPlacementStore.Save(folder.Path, new WindowPlacement(600, 1000, 30, 40));
        Assert.Equal(new WindowPlacement(600, 1000, 30, 40), WindowPlacementStore.Load(folder.Path));

        folder.Write(WindowPlacementStore.FileName, "{ \"width\": 6");
        Assert.Null(WindowPlacementStore.Load(folder.Path));
    }

    [Fact]
    public void A_save_whose_rename_fails_leaves_no_temporary_file_and_says_so()
    {
        using var folder = new TempFolder();
        // Something that is not a file stands where the placement goes: the rename onto it fails.
        var blocker = Path.Combine(folder.Path, WindowPlacementStore.FileName);
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "keep"), "x");

        Assert.ThrowsAny<IOException>(() => WindowPlacementStore.Save(folder.Path, new WindowPlacement(600, 1000, 30, 40)));

        Assert.Equal([blocker], Directory.GetFileSystemEntries(folder.Path));
        Assert.True(File.Exists(Path.Combine(blocker, "keep")));
    }

    public static TheoryData<string?, string?, bool, bool> Displays => new()
    {
        { null, null, true, false },
        { "", "", true, false },
        { ":99", null, true, true },
        { null, "wayland-0", true, true },
        { null, null, false, true },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Without_a_display_the_window_says_so_instead_of_failing_later(string? display, string? wayland, bool linux, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        bool has = DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name), linux, out var why);
        Assert.Equal(expected, has);
        if (!has) Assert.Contains("--headless", why);
    }
}
