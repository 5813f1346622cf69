namespace Lanternmoth.Engine;

/// <summary>A checked scene file (with its includes), ready to build.</summary>
internal sealed class ScenePlan(IReadOnlyList<ObjectPlan> roots, ContentCatalog catalog) : IScenePlan
{
    public void Build(Runtime runtime, Scene scene)
    {
        // Game code asks the runtime for layers by name; the content's names must be there first.
        catalog.DefineLayers(runtime.Layers);
        var context = new BuildContext(runtime);
        foreach (var root in roots) context.CreateTree(root, null);
        context.ApplyFields();
    }
}
