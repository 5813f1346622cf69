/*
 * Keeps a build action under each scene name and hands it to the runtime as a plan. Preparing a
 * scene only looks it up; the action runs when the runtime calls Build.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.net;

/// <summary>Scenes built by code, found by name as scene files would be.</summary>
public sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Action<Runtime>> _scenes = new(StringComparer.Ordinal);

    /// <summary>
    /// Adding a name again replaces its earlier builder.
    /// </summary>
    public void Add(string name, Action<Runtime> build) => _scenes[name] = build;

    public IScenePlan? Prepare(string sceneName, out string error)
    {
        error = "";
        if (_scenes.TryGetValue(sceneName, out var build)) return new Plan(build);
        error = "no scene named " + sceneName;
        return null;
    }

    private sealed class Plan(Action<Runtime> build) : IScenePlan
    {
        public void Build(Runtime runtime, Scene scene) => build(runtime);
    }
}
