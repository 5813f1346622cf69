using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>The enabled piece guides of a runtime, for the renderer to read each frame.</summary>
public sealed class PieceGuideRegistry
{
    private readonly List<PieceGuide> _guides = new();

    public static PieceGuideRegistry For(Runtime runtime)
    {
        var r = runtime.Services.Find<PieceGuideRegistry>();
        if (r is null)
        {
            r = new PieceGuideRegistry();
            runtime.Services.Set(r);
        }
        return r;
    }

    public IReadOnlyList<PieceGuide> Guides => _guides;

    internal void Add(PieceGuide guide)
    {
        if (!_guides.Contains(guide)) _guides.Add(guide);
    }

    internal void Remove(PieceGuide guide) => _guides.Remove(guide);
}
