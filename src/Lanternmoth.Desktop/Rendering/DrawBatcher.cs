namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// Puts a list of draws in an order where draws from the same texture follow one another, so
/// the renderer's batch sends them in one draw call instead of one per change of texture, with
/// the picture unchanged: a draw moves ahead only past draws its screen box does not touch, and
/// draws that overlap keep their order. Each draw joins the first run of its texture that comes
/// no earlier than the last run holding a draw it overlaps; failing that it starts a new run at
/// the end. Made for the interface's few dozen draws a frame; allocates nothing once its lists
/// have grown to the frame's size.
/// </summary>
public sealed class DrawBatcher
{
    /// <summary>A key that joins no run: for a draw that switches texture within itself.</summary>
    public const long Alone = -1;

    private Item[] _items = new Item[64];
    private long[] _runKeys = new long[64];
    private int[] _order = new int[64];
    private int[] _runStarts = new int[65];
    private int _count, _runs;

    private struct Item
    {
        public float X0, Y0, X1, Y1;
        public int Run;
    }

    public int Count => _count;

    /// <summary>Runs of one texture the draws fall into; each is at least one draw call.</summary>
    public int Runs => _runs;

    public void Clear()
    {
        _count = 0;
        _runs = 0;
    }

    /// <summary>The next draw in painting order: its texture (or <see cref="Alone"/>) and its screen box, which must hold every pixel it can touch.</summary>
    public void Add(long key, float x0, float y0, float x1, float y1)
    {
        int after = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var other = ref _items[i];
            if (other.Run >= after && other.X0 < x1 && x0 < other.X1 && other.Y0 < y1 && y0 < other.Y1) after = other.Run;
        }
        int run = -1;
        if (key != Alone)
            for (int r = after; r < _runs; r++)
                if (_runKeys[r] == key)
                {
                    run = r;
                    break;
                }
        if (run < 0)
        {
            if (_runs == _runKeys.Length) Array.Resize(ref _runKeys, _runs * 2);
            run = _runs;
            _runKeys[_runs++] = key;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = new Item { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, Run = run };
    }

    /// <summary>The draws' indices (in the order they were added) in the order to paint them: run by run, each run in the order added.</summary>
    public ReadOnlySpan<int> Order()
    {
        if (_order.Length < _count) _order = new int[_items.Length];
        if (_runStarts.Length < _runs + 1) _runStarts = new int[_runKeys.Length + 1];
        var starts = _runStarts.AsSpan(0, _runs + 1);
        starts.Clear();
        for (int i = 0; i < _count; i++) starts[_items[i].Run + 1]++;
        for (int r = 1; r <= _runs; r++) starts[r] += starts[r - 1];
        for (int i = 0; i < _count; i++) _order[starts[_items[i].Run]++] = i;
        return _order.AsSpan(0, _count);
    }
}
