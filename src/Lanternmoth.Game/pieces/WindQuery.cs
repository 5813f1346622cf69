using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The collider buffer a fan or wind zone queries into each physics step. It grows when a query
/// fills it and asks again, so a crowded step still sees every collider, and steady play reuses it.
/// </summary>
internal struct WindQuery
{
    private const int InitialSize = 64;

    private Collider2D[]? _buffer;

    public Collider2D[] Buffer => _buffer ??= new Collider2D[InitialSize];

    /// <summary>True when the last query may have been cut short: the buffer is doubled for the next try.</summary>
    public bool GrowIfFull(int found)
    {
        var buffer = Buffer;
        if (found < buffer.Length) return false;
        _buffer = new Collider2D[buffer.Length * 2];
        return true;
    }
}
