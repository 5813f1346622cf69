using System.Diagnostics;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Desktop.Tests.Window;

/// <summary>
/// The game in its own process, ended from outside the way a desktop ends programs; each way
/// must run the normal quit path: exit 0, the store flushed, the window's placement saved.
/// </summary>
public class WindowQuitTests
{
    private static readonly TimeSpan Patience = ChildProgram.Patience;

    [DisplayTheory]
    // the command that ends the game ({pid} is its process)
    [InlineData("kill -TERM {pid}")]
    [InlineData("kill -INT {pid}")]
    [InlineData("xdotool search --name ^Lanternmoth$ windowclose")]
    public async Task A_game_ended_from_outside_quits_normally_and_keeps_its_data(string command)
    {
        using var data = new TempFolder();
        using var game = ChildProgram.Start("--scene", "Level01", "--data-dir", data.Path);
        using var ending = ChildProgram.EndOnDispose(game);
        var output = new List<string>();
        // The quit handlers are in place once the frame loop is about to start, which this line marks.
        await ReadUntil(game, output, "Random seed: ");

        var parts = command.Replace("{pid}", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal).Split(' ');
        using (var ender = ChildProgram.StartProcess(parts[0], parts[1..]))
        {
            await ender.WaitForExitAsync(new CancellationTokenSource(Patience).Token);
            Assert.True(ender.ExitCode == 0, $"{command} failed: {await ender.StandardError.ReadToEndAsync()} (is {parts[0]} installed? bash .ci/run installs it)");
        }
        var rest = await game.StandardOutput.ReadToEndAsync(new CancellationTokenSource(Patience).Token);
        var errors = await game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync(new CancellationTokenSource(Patience).Token);

        Assert.True(game.ExitCode == ExitCodes.Ok, $"exit {game.ExitCode}: {errors}{string.Join('\n', output)}{rest}");
        Assert.True(File.Exists(Path.Combine(data.Path, WindowPlacementStore.FileName)), "the window's placement was not saved");
        using var store = new SqlitePreferences(data.Path, e => Assert.Fail(e));
        Assert.True(store.HasKey("LastQuitTime"), "the quit was not stored");
    }

    private static async Task ReadUntil(Process game, List<string> lines, string start)
    {
        using var timeout = new CancellationTokenSource(Patience);
        while (await game.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            lines.Add(line);
            if (line.StartsWith(start, StringComparison.Ordinal)) return;
        }
        Assert.Fail($"The game ended before it started: {string.Join('\n', lines)}{await game.StandardError.ReadToEndAsync()}");
    }
}
