namespace Lanternmoth.Engine;

/// <summary>
/// What a runtime has to draw: its enabled sprite renderers in draw order. The program's
/// renderer reads it once per frame; nothing here draws.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<SpriteRenderer> _sprites = new();
    private long _sequence;
    private bool _dirty;

    private static readonly Comparison<SpriteRenderer> ByOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.enableSequence.CompareTo(b.enableSequence);
    };

    /// <summary>The runtime's registry, created on first use.</summary>
    public static RenderRegistry For(Runtime runtime)
    {
        var r = runtime.Services.Find<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            runtime.Services.Set(r);
        }
        return r;
    }

    internal void Add(SpriteRenderer s)
    {
        s.enableSequence = ++_sequence;
        _sprites.Add(s);
        _dirty = true;
    }

    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);

    /// <summary>
    /// Enabled renderers sorted by sorting order, then by when they were enabled. Sorting
    /// orders may change at any time; the sort runs on every call and allocates nothing.
    /// </summary>
    public IReadOnlyList<SpriteRenderer> SortedSprites()
    {
        // Checking first keeps the usual frame, where nothing moved in the order, to one pass.
        if (_dirty || !IsSorted()) _sprites.Sort(ByOrder);
        _dirty = false;
        return _sprites;
    }

    private bool IsSorted()
    {
        for (int i = 1; i < _sprites.Count; i++)
            if (ByOrder(_sprites[i - 1], _sprites[i]) > 0) return false;
        return true;
    }

    public int Count => _sprites.Count;
}
