namespace Lanternmoth.Engine.Tweens;

public static class TweenRuntimeExtensions
{
    /// <summary>The runtime's tween system, made and registered as a frame system on first use.</summary>
    public static TweenSystem Tweens(this Runtime runtime)
    {
        var system = runtime.FindFrameSystem<TweenSystem>();
        if (system is not null) return system;
        system = new TweenSystem(runtime);
        runtime.AddFrameSystem(system);
        return system;
    }
}
