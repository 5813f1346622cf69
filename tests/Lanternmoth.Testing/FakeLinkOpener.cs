using Lanternmoth.Game;

namespace Lanternmoth.Testing;

/// <summary>Records the links the game asked to open.</summary>
public sealed class FakeLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}
