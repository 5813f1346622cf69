namespace Lanternmoth.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after routines and tweens made before it.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _hasGaps;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in _animators)
                if (a is not null) n++;
            return n;
        }
    }

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // An animator enabled by an event during this pass waits for the next frame.
        int n = _animators.Count;
        for (int i = 0; i < n; i++) _animators[i]?.Advance(deltaTime, unscaledDeltaTime);
        if (!_hasGaps) return;
        _animators.RemoveAll(static a => a is null);
        _hasGaps = false;
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        _animators[i] = null;
        _hasGaps = true;
    }
}
