/*
 * Checks how the data folder is chosen from an override and a described environment, so that no
 * case depends on the machine's real variables. Locate only works out the path; Resolve also
 * creates it.
 */
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// A non-empty override wins and is used without a "Lanternmoth" subfolder. Next, on Linux
    /// only, comes the XDG folder if it is an absolute path, then .local/share under the home
    /// folder. The local application data folder serves other systems and a Linux without a home.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", true, "/xdg", "/home/ana", "/local", "/games/saves")]
    [InlineData("/games/saves", false, null, "/home/ana", "/local", "/games/saves")]
    [InlineData(null, true, "/xdg", "/home/ana", "/local", "/xdg/Lanternmoth")]
    [InlineData(null, true, null, "/home/ana", "/local", "/home/ana/.local/share/Lanternmoth")]
    [InlineData(null, true, "", "/home/ana", "/local", "/home/ana/.local/share/Lanternmoth")]
    [InlineData(null, true, "relative/xdg", "/home/ana", "/local", "/home/ana/.local/share/Lanternmoth")]
    [InlineData("", true, "/xdg", "/home/ana", "/local", "/xdg/Lanternmoth")]
    [InlineData(null, false, "/xdg", "/home/ana", "/local", "/local/Lanternmoth")]
    [InlineData(null, true, null, "", "/local", "/local/Lanternmoth")]
    public void LocatesTheFolder(string? overrideFolder, bool isLinux, string? xdgDataHome, string? home, string? localAppData, string expected)
    {
        var environment = new DataFolderEnvironment(isLinux, xdgDataHome, home, localAppData);

        Assert.Equal(expected, DataFolder.Locate(overrideFolder, environment));
    }

    [Fact]
    public void RelativeOverrideIsTakenFromTheWorkingFolder()
    {
        var environment = new DataFolderEnvironment(true, "/xdg", "/home/ana", "/local");

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Locate("saves", environment));
    }

    [Fact]
    public void NoKnownFolderIsAnError()
    {
        Assert.Throws<InvalidOperationException>(() => DataFolder.Locate(null, new DataFolderEnvironment(true, null, null, null)));
    }

    [Fact]
    public void ResolveCreatesTheFolder()
    {
        using var temp = new TempFolder();
        // The XDG folder lies inside the temporary folder, so the test creates nothing elsewhere.
        // Neither it nor its subfolder is made beforehand, so Resolve has to create both levels.
        var environment = new DataFolderEnvironment(true, temp.File("xdg"), "/home/ana", "/local");

        var folder = DataFolder.Resolve(null, environment);

        Assert.Equal(temp.File(Path.Combine("xdg", "Lanternmoth")), folder);
        Assert.True(Directory.Exists(folder));
    }
}
