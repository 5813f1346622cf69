using System.Diagnostics;

namespace Lanternmoth.Engine.Tests.Storage;

/// <summary>
/// The store writer program, built beside the tests, run as a separate process so that it
/// can be killed for real.
/// </summary>
internal sealed class CrashChild : IDisposable
{
    // Guards against a child that stops talking; not a speed expectation.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly Task<string> _errors;

    public CrashChild(string mode, string dataFolder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanternmoth.StoreCrashChild.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dataFolder);
        _process = Process.Start(start) ?? throw new InvalidOperationException("The store writer did not start.");
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>The next line the child printed, or null when it ended.</summary>
    public async Task<string?> ReadLineAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        return await _process.StandardOutput.ReadLineAsync(timeout.Token);
    }

    /// <summary>SIGKILL; returns the complete lines it printed but not yet read, and its error output.</summary>
    public async Task<(string[] Lines, string Errors)> KillAsync()
    {
        _process.Kill();
        using var timeout = new CancellationTokenSource(Patience);
        var rest = await _process.StandardOutput.ReadToEndAsync(timeout.Token);
        await _process.WaitForExitAsync(timeout.Token);

        // Whatever follows the last newline was cut off by the kill and promised nothing.
        var lines = rest.Split('\n');
        return (lines[..^1], await _errors);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
