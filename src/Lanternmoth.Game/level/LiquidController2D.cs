using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Game;

/// <summary>
/// Raises the bucket's liquid one step per bucket ball, and sprinkles once it is more than
/// 30 % full. The level template binds <see cref="AddLiquidStep"/> to the bucket channel, so
/// the step follows the level's third threshold unless the level sets <see cref="fillStep"/>;
/// <see cref="AddLiquid"/> takes a step given with the call.
/// </summary>
public sealed class LiquidController2D : Behaviour
{
    public const string FillLevelProperty = "_FillLevel";
    private const float SprinkleAbove = 0.3f;
    private const float Full = 1f;

    public Material? liquidMaterial;
    public ParticleSystem? sprinkles;
    public float currentLevel;

    /// <summary>The step per bucket ball; 0 or less takes 1 / thirdStarValue, so the third star fills the bucket.</summary>
    public float fillStep;

    /// <summary>The level whose third threshold sets the step; the live one when not set.</summary>
    public LevelManager? levelManager;

    private int _derivedSteps;

    protected override void Start()
    {
        // The material is shared and outlives the scene: a new attempt starts it empty.
        if (liquidMaterial is null) Log.Warning($"LiquidController2D on '{GameObject.Name}' has no liquidMaterial.");
        else liquidMaterial.SetFloat(FillLevelProperty, 0f);
    }

    /// <summary>Adds one bucket ball's step (see <see cref="fillStep"/>); without a step to take it adds nothing and says so.</summary>
    public void AddLiquidStep()
    {
        if (fillStep > 0f)
        {
            AddLiquid(fillStep);
            return;
        }
        var level = levelManager ?? LevelManager.Instance;
        if (level is null || level.thirdStarValue <= 0)
        {
            Log.Warning($"LiquidController2D on '{GameObject.Name}' has no fillStep and no level threshold to take it from.");
            return;
        }
        // The n-th ball brings the level to n / thirdStarValue rather than adding a rounded
        // share again, so the ball of the third star fills the bucket exactly (23 additions of
        // 1/23 in single precision stop just short of full).
        if (currentLevel >= Full) return;
        _derivedSteps++;
        AddLiquid((float)_derivedSteps / level.thirdStarValue - currentLevel);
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
