using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// The writer connection's log length in pages, as SQLite reports it after each commit. The
/// checkpointer's passes only see the log now and then, and on a slow disk a pass lasts
/// long enough for the writer to add thousands of pages meanwhile; this count is exact at
/// every commit, so the writer can bound the log itself. It takes the place of SQLite's
/// automatic checkpoint (the same kind of hook) and does what that did.
/// </summary>
internal sealed class SqliteLogLength : IDisposable
{
    // SQLite's own automatic checkpoint point, kept.
    private const int AutoCheckpointPages = 1000;

    private readonly IntPtr _db;
    // Held here for as long as SQLite may call it.
    private readonly LogHook _hook;
    private bool _disposed;

    public SqliteLogLength(SqliteConnection connection)
    {
        _db = connection.Handle!.DangerousGetHandle();
        _hook = OnCommitted;
        _ = NativeMethods.sqlite3_wal_hook(_db, Marshal.GetFunctionPointerForDelegate(_hook), IntPtr.Zero);
    }

    /// <summary>Pages in the log after the last commit.</summary>
    public int Pages { get; private set; }

    /// <summary>Called once the writer has copied the log back and it starts over.</summary>
    public void Restarted() => Pages = 0;

    /// <summary>Gives the connection back its automatic checkpoint before it is closed (or pooled).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ = NativeMethods.sqlite3_wal_hook(_db, IntPtr.Zero, IntPtr.Zero);
        _ = NativeMethods.sqlite3_wal_autocheckpoint(_db, AutoCheckpointPages);
    }

    private int OnCommitted(IntPtr argument, IntPtr db, IntPtr name, int pages)
    {
        Pages = pages;
        if (pages >= AutoCheckpointPages)
        {
            // Passive, as SQLite's own: skipped while a checkpointer pass holds the lock.
            _ = NativeMethods.sqlite3_wal_checkpoint(db, name);
        }

        return 0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int LogHook(IntPtr argument, IntPtr db, IntPtr name, int pages);

    private static class NativeMethods
    {
        // The SQLite library Microsoft.Data.Sqlite itself loads.
        private const string Library = "e_sqlite3";

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern IntPtr sqlite3_wal_hook(IntPtr db, IntPtr hook, IntPtr argument);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern int sqlite3_wal_autocheckpoint(IntPtr db, int pages);

        [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
        public static extern int sqlite3_wal_checkpoint(IntPtr db, IntPtr name);
    }
}
