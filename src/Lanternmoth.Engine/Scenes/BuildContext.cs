namespace Lanternmoth.Engine;

/// <summary>
/// One build of checked objects into a runtime: first every object and component is created,
/// then every field is set, so a reference finds its target whatever the order in the file.
/// The caller holds a runtime batch open, so Awake and OnEnable run only after all fields are set.
/// </summary>
internal sealed class BuildContext(Runtime runtime)
{
    private readonly Dictionary<ObjectPlan, GameObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly List<(ComponentPlan Plan, Component Component)> _components = new();

    public Runtime Runtime { get; } = runtime;

    public GameObject CreateTree(ObjectPlan plan, Transform? parent)
    {
        var go = Runtime.CreateObject(plan.Name, parent);
        go.Tag = plan.Tag;
        go.Layer = plan.Layer;
        var t = go.Transform;
        t.LocalPosition = plan.Position;
        t.LocalRotation = MathX.FromZ(plan.Rotation);
        t.LocalScale = plan.Scale;
        if (!plan.Active) go.SetActive(false);
        _objects[plan] = go;
        foreach (var component in plan.Components) _components.Add((component, go.AddComponent(component.Type)));
        foreach (var child in plan.Children) CreateTree(child, t);
        return go;
    }

    public void ApplyFields()
    {
        foreach (var (plan, component) in _components)
            foreach (var field in plan.Fields)
                field.Apply(component, this);
    }

    public GameObject? ObjectFor(ObjectPlan? plan) => plan is not null && _objects.TryGetValue(plan, out var go) ? go : null;
}
