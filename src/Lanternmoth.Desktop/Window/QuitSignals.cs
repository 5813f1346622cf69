using System.Runtime.InteropServices;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM from a session manager or `kill`,
/// SIGINT from Ctrl+C in a terminal, SIGHUP when the terminal goes) into a quit request the
/// frame loop sees, so the game ends through its normal quit path (the store flushed, the
/// window's placement saved) instead of being torn down mid-frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform knows every signal; the others still count.
            }
        }
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The signal that asked to quit, for the log line.</summary>
    public PosixSignal? Signal => _signal == 0 ? null : (PosixSignal)_signal;

    private void OnSignal(PosixSignalContext context)
    {
        // The runtime would otherwise end the process at once; the loop ends it at the frame's end.
        context.Cancel = true;
        _signal = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
