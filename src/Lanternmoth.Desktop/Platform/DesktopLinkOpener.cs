using System.ComponentModel;
using System.Diagnostics;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// Opens web addresses with the desktop's own opener (xdg-open, open, explorer). The address is
/// handed over as a single argument, never through a shell, and only http and https addresses
/// are opened: an opener given a file or another scheme could start a program.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log? _log;

    public DesktopLinkOpener(Log? log = null) => _log = log;

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            _log?.Warning("Refused to open a link that is not an http or https address.");
            return false;
        }
        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log?.Warning("No program could open the link: " + e.Message);
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    private static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
