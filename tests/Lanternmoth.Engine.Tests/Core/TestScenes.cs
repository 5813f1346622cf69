/*
 * Supplies scenes from delegates: Add stores a builder under a name, Prepare looks it up, and the
 * returned plan runs it only when Build is called.
 */
namespace Lanternmoth.Engine.Tests.Core;

/// <summary>Scenes built by code for tests, looked up by name like files would be.</summary>
public sealed class TestScenes : ISceneSource
{
    private readonly Dictionary<string, Action<Runtime, Scene>> _scenes = new();

    public TestScenes Add(string name, Action<Runtime, Scene> build)
    {
        // Adding a name twice replaces the earlier builder.
        _scenes[name] = build;
        return this;
    }

    public IScenePlan? Prepare(string sceneName, out string error)
    {
        error = "";
        if (_scenes.TryGetValue(sceneName, out var build)) return new Plan(build);
        // Reported through the null result and this text, not by an exception.
        error = $"no scene named {sceneName}";
        return null;
    }

    private sealed class Plan(Action<Runtime, Scene> build) : IScenePlan
    {
        public void Build(Runtime runtime, Scene scene) => build(runtime, scene);
    }
}
