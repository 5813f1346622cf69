namespace Lanternmoth.Engine;

/// <summary>An engine object that lives outside scenes and outlives them.</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called once when the asset is created in its runtime.</summary>
    public virtual void OnLoaded() { }
}
