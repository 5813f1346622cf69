namespace Lanternmoth.Engine.Animation;

/// <summary>
/// A state of a controller. Without a clip it shows the identity pose. A one-shot clip with a
/// <see cref="Next"/> state goes there when it is over; without one it holds its last frame.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, string? next = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Next = next;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public string? Next { get; }

    public float Speed { get; }

    /// <summary>The transitions that leave this state, its own first, then the any-state ones, each in file order.</summary>
    internal AnimatorTransition[] Exits { get; set; } = Array.Empty<AnimatorTransition>();

    internal AnimatorState? NextState { get; set; }
}
