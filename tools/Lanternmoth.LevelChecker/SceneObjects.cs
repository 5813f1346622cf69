using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>The objects of a run's loaded scenes, for the checks that look at every one of them.</summary>
public static class SceneObjects
{
    /// <summary>Every object of the loaded scenes, in file order (a parent before its children).</summary>
    public static List<GameObject> All(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var all = new List<GameObject>();
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Collect(root.Transform, all);
        return all;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
