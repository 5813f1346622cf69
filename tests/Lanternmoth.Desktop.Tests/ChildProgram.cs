using System.Diagnostics;

namespace Lanternmoth.Desktop.Tests;

/// <summary>
/// The program built beside the tests, run in a process of its own: for what only a real
/// process shows (signals, another client closing its window), and for runs that must not
/// meet the class-wide game slots an earlier in-process run left filled.
/// </summary>
internal static class ChildProgram
{
    /// <summary>Guards against a child that never gets going or never ends; not a speed expectation.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts the program as a terminal would, with the quit signals at their defaults. A test
    /// run started in the background (`nohup`, `cmd &` in a script) hands an ignored SIGINT and
    /// SIGHUP down to every process it starts, and the runtime rightly leaves an inherited
    /// ignore alone, so without this the game would never see the Ctrl+C a test sends it.
    /// </summary>
    public static Process Start(params string[] args)
    {
        string[] program = [DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Lanternmoth.Desktop.dll"), .. args];
        return OperatingSystem.IsLinux()
            ? StartProcess("env", ["--default-signal=INT,TERM,HUP", .. program])
            : StartProcess(program[0], program[1..]);
    }

    public static Process StartProcess(string file, string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
    }

    /// <summary>Runs the program to its end: exit code, standard output, standard error.</summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(params string[] args)
    {
        using var child = Start(args);
        using var ending = EndOnDispose(child);
        using var timeout = new CancellationTokenSource(Patience);
        var output = child.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        return (child.ExitCode, await output, await errors);
    }

    /// <summary>
    /// Kills the child when disposed if it is still running: a test that gave up on it must not
    /// leave it behind, holding the display and its data folder for the tests after it.
    /// </summary>
    public static IDisposable EndOnDispose(Process child) => new Ending(child);

    private sealed class Ending(Process child) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
        }
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
