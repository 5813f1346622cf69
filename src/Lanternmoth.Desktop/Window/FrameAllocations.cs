using System.Globalization;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// What the window's frames allocate: the last frame's bytes for the statistics panel, and over
/// the run after its first two seconds (loading, first layouts, first font sizes and a level's
/// opening moves are done by then) how many frames allocated anything and how much, with the process's resident memory
/// at the end. Reading the counters allocates nothing.
/// </summary>
public sealed class FrameAllocations
{
    /// <summary>Frames at the start that are not counted: the first two seconds at 60 frames a second.</summary>
    public const int SettlingFrames = 120;

    private readonly Func<long> _allocated;
    private long _before;
    private int _frames;

    /// <param name="allocated">Bytes allocated so far by the threads that run the frames.</param>
    public FrameAllocations(Func<long> allocated)
    {
        _allocated = allocated;
        _before = allocated();
    }

    /// <summary>Bytes the last frame allocated.</summary>
    public long Last { get; private set; }

    /// <summary>Frames after the settling ones that allocated anything.</summary>
    public int AllocatingFrames { get; private set; }

    /// <summary>Frames counted: those after the settling ones.</summary>
    public int CountedFrames => Math.Max(0, _frames - SettlingFrames);

    /// <summary>Bytes the counted frames allocated.</summary>
    public long CountedBytes { get; private set; }

    /// <summary>At the end of each frame.</summary>
    public void EndFrame()
    {
        long now = _allocated();
        Last = now - _before;
        _before = now;
        if (++_frames <= SettlingFrames || Last == 0) return;
        AllocatingFrames++;
        CountedBytes += Last;
    }

    /// <summary>The lines a window run with the statistics shown ends with.</summary>
    /// <param name="residentBytes">The process's resident memory, shared libraries included.</param>
    /// <param name="managedBytes">What the managed heap holds now, collected or not.</param>
    public void Write(TextWriter output, long residentBytes, long managedBytes)
    {
        var inv = CultureInfo.InvariantCulture;
        const double Mb = 1024.0 * 1024.0;
        output.WriteLine(string.Format(inv, "Allocated after the first two seconds: {0} B in {1} of {2} frames", CountedBytes, AllocatingFrames, CountedFrames));
        output.WriteLine(string.Format(inv, "Resident memory: {0:0} MB (managed heap {1:0} MB)", residentBytes / Mb, managedBytes / Mb));
    }
}
