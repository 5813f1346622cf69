/*
 * Maps scene names to build callbacks; Prepare just wraps the callback in a plan, and objects are
 * made later, when the loader calls Build.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.level;

/// <summary>Scenes built by code and found by name, as scene files would be.</summary>
internal sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Action<Runtime, Scene>> _scenes = new();

    public CodeScenes Add(string name, Action<Runtime, Scene> build)
    {
        // Adding a name again replaces its callback.
        _scenes[name] = build;
        return this;
    }

    public IScenePlan? Prepare(string sceneName, out string error)
    {
        error = "";
        // For an unknown name the caller gets null together with a reason.
        if (_scenes.TryGetValue(sceneName, out var build)) return new Plan(build);
        error = $"no scene named {sceneName}";
        return null;
    }

    private sealed class Plan(Action<Runtime, Scene> build) : IScenePlan
    {
        public void Build(Runtime runtime, Scene scene) => build(runtime, scene);
    }
}
