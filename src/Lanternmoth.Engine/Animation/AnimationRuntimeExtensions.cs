namespace Lanternmoth.Engine.Animation;

public static class AnimationRuntimeExtensions
{
    /// <summary>The runtime's animator system, made and registered as a frame system on first use.</summary>
    public static AnimatorSystem Animators(this Runtime runtime)
    {
        var system = runtime.FindFrameSystem<AnimatorSystem>();
        if (system is not null) return system;
        system = new AnimatorSystem();
        runtime.AddFrameSystem(system);
        return system;
    }
}
