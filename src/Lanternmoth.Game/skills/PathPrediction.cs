using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The level's path-prediction switch, read every frame by the trajectory dots. Only the
/// published instance and the flag exist so far; spending the skill from the skills menu, the
/// purchase popup and the upload are completed with the skills.
/// </summary>
public sealed class PathPrediction : Behaviour
{
    public static PathPrediction? instance;

    /// <summary>True once the skill has been used in this level; nothing turns it off again.</summary>
    public bool pathVisibility;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => pathVisibility = false;
}
