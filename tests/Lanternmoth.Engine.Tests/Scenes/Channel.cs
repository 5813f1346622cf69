namespace Lanternmoth.Engine.Tests.Scenes;

/// <summary>A shared asset that counts how often it was loaded.</summary>
public sealed class Channel : DataAsset
{
    public string title = "";
    public int loads;
    public Channel? next;

    public override void OnLoaded() => loads++;
}
