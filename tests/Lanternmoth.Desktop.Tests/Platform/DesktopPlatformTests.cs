/*
 * Checks the desktop services for the install identifier, the push token and opening links. The
 * first two keep their value in a file in the data folder, so the tests build them again on the
 * same folder to see the value kept, remade, or held for the session when the folder refuses the
 * file. xUnit makes a new instance for each test case, so each works in a _folder of its own,
 * which Dispose removes.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop.Tests.Platform;

public sealed class DesktopPlatformTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternmoth-platform-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that writes nothing, such as the link test, leaves no folder, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Passed as the error callback wherever the service must have nothing to report.
    /// </summary>
    private static void NoError(string line) => Assert.Fail("unexpected error line: " + line);

    public static TheoryData<string, string> BlockedFiles => new()
    {
        // the file, what stands in its way (a directory at the file or at its temporary file)
        { DesktopDeviceInfo.FileName, "" },
        { DesktopDeviceInfo.FileName, ".tmp-{pid}" },
        { DesktopPushService.FileName, "" },
        { DesktopPushService.FileName, ".tmp-{pid}" },
    };

    [Theory]
    [MemberData(nameof(BlockedFiles))]
    public void A_folder_that_cannot_take_the_file_gives_a_value_for_the_session_and_one_error_line(string fileName, string blocked)
    {
        // The temporary file's name carries the process id, so the directory must too: for process
        // 1234 it ends in .tmp-1234.
        var pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Directory.CreateDirectory(Path.Combine(_folder, fileName + blocked.Replace("{pid}", pid, StringComparison.Ordinal)));
        var errors = new List<string>();

        var value = fileName == DesktopDeviceInfo.FileName
            ? new DesktopDeviceInfo(_folder, errors.Add).UniqueIdentifier
            : new DesktopPushService(new Runtime().MainThread, _folder, errors.Add).Token;

        Assert.Matches(fileName == DesktopDeviceInfo.FileName ? "^[0-9a-f]{32}$" : "^[0-9a-f]{64}$", value);
        Assert.Contains(fileName, Assert.Single(errors), StringComparison.Ordinal);
        // GetFiles skips directories, so the blocking one does not count, but a temporary file
        // left behind would.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp-*"));
    }

    [Fact]
    public void The_install_identifier_is_random_kept_in_the_data_folder_and_remade_when_damaged()
    {
        var first = new DesktopDeviceInfo(_folder, NoError).UniqueIdentifier;
        Assert.Equal(first, new DesktopDeviceInfo(_folder, NoError).UniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, new DesktopDeviceInfo(Path.Combine(_folder, "other"), NoError).UniqueIdentifier);
        Assert.DoesNotContain(Environment.MachineName.ToLowerInvariant(), first);

        File.WriteAllText(Path.Combine(_folder, DesktopDeviceInfo.FileName), "not an id");
        var remade = new DesktopDeviceInfo(_folder, NoError).UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", remade);
        // The new identifier must also replace the damaged file, or the next start would make yet
        // another.
        Assert.Equal(remade, File.ReadAllText(Path.Combine(_folder, DesktopDeviceInfo.FileName)));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp-*"));
    }

    [Fact]
    public async Task The_desktop_push_service_keeps_its_token_and_delivers_it_on_the_main_thread_in_a_frame()
    {
        var rt = new Runtime();
        var push = new DesktopPushService(rt.MainThread, _folder, NoError);
        Assert.Equal(push.Token, new DesktopPushService(rt.MainThread, _folder, NoError).Token);
        var received = new List<(string Token, int Thread)>();
        push.TokenReceived += (_, e) => received.Add((e.Token, Environment.CurrentManagedThreadId));

        // This call only queues the token. Handlers run inside the next Step, on the thread that
        // steps the runtime.
        push.SetTokenRegistrationOnInitEnabled(true);
        Assert.Empty(received);
        rt.Step(1.0 / 60.0);
        Assert.Equal([(push.Token, Environment.CurrentManagedThreadId)], received);
        Assert.Equal(PushDependencyStatus.Available, await push.CheckAndFixDependenciesAsync());
    }

    /// <summary>
    /// A local file, a script, another scheme, a bare path and a command-line switch: none is an
    /// http or https address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    public void The_link_opener_refuses_anything_but_a_web_address(string url)
    {
        var log = new MemoryLogSink();
        var runtimeLog = new Log();
        runtimeLog.AddSink(log);
        Assert.False(new DesktopLinkOpener(runtimeLog).Open(url));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }
}
