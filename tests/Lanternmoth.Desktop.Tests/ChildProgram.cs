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

    public static Process Start(params string[] args) =>
        StartProcess(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "Lanternmoth.Desktop.dll"), .. args]);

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
        using var timeout = new CancellationTokenSource(Patience);
        var output = child.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        return (child.ExitCode, await output, await errors);
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
