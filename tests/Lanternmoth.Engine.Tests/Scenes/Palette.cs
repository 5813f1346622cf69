namespace Lanternmoth.Engine.Tests.Scenes;

/// <summary>A second asset type, so a reference can name an asset of the wrong kind.</summary>
public sealed class Palette : DataAsset
{
    public List<Color> colors = new();
}
