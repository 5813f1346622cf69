using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Game;

/// <summary>
/// Raises the bucket's liquid one step per bucket ball, and sprinkles once it is more than
/// 30 % full. The level binds <see cref="AddLiquid"/> to the bucket channel with the step as
/// its argument.
/// </summary>
public sealed class LiquidController2D : Behaviour
{
    public const string FillLevelProperty = "_FillLevel";
    private const float SprinkleAbove = 0.3f;
    private const float Full = 1f;

    public Material? liquidMaterial;
    public ParticleSystem? sprinkles;
    public float currentLevel;

    protected override void Start()
    {
        // The material is shared and outlives the scene: a new attempt starts it empty.
        if (liquidMaterial is null) Log.Warning($"LiquidController2D on '{GameObject.Name}' has no liquidMaterial.");
        else liquidMaterial.SetFloat(FillLevelProperty, 0f);
    }

    /// <summary>Adds one step; a full bucket takes no more, and the last step may overfill it.</summary>
    public void AddLiquid(float amount)
    {
        if (currentLevel >= Full) return;
        currentLevel += amount;
        liquidMaterial?.SetFloat(FillLevelProperty, currentLevel);
        if (currentLevel > SprinkleAbove && sprinkles != null) sprinkles.Play();
    }
}
