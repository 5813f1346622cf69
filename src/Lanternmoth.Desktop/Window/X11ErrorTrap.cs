using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// Xlib's default error handler prints the error and exits the process, which is what happens
/// when another client destroys the game's window (`xdotool windowclose`): the next draw fails
/// with BadDrawable. While installed, this handler records X errors instead, and a window that
/// is gone (BadWindow, BadDrawable) is reported so the frame loop can quit normally. Only the
/// error handler of Xlib is touched, and only on Linux where Xlib is present.
/// </summary>
public sealed unsafe class X11ErrorTrap : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // The handler is called from Xlib with no way to carry state, so it writes here. One window
    // per process, on the main thread: these only ever change between frames.
    private static volatile bool _windowLost;
    private static volatile int _errors;
    private static volatile int _lastError;
    private static volatile int _lastRequest;

    private readonly nint _previous;
    private readonly bool _installed;

    private X11ErrorTrap(nint previous, bool installed)
    {
        _previous = previous;
        _installed = installed;
    }

    /// <summary>Installs the handler where Xlib is loaded (the window uses X11); elsewhere a trap that never reports.</summary>
    public static X11ErrorTrap Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibX11, out var lib)) return new X11ErrorTrap(0, false);
        NativeLibrary.Free(lib);
        _windowLost = false;
        _errors = 0;
        try
        {
            var previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)&OnError);
            return new X11ErrorTrap(previous, true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new X11ErrorTrap(0, false);
        }
    }

    /// <summary>True once an X error said the window no longer exists.</summary>
    public bool WindowLost => _windowLost;

    /// <summary>How many X errors arrived since the trap was installed.</summary>
    public int ErrorCount => _errors;

    /// <summary>The last error as Xlib numbers it: error code and request opcode.</summary>
    public (int Error, int Request) LastError => (_lastError, _lastRequest);

    public void Dispose()
    {
        if (_installed) XSetErrorHandler(_previous);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, XErrorEvent* error)
    {
        _lastError = error->error_code;
        _lastRequest = error->request_code;
        _errors++;
        if (error->error_code is BadWindow or BadDrawable) _windowLost = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [DllImport(LibX11)]
    private static extern nint XSetErrorHandler(nint handler);
}
