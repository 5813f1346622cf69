namespace Lanternmoth.Engine;

/// <summary>
/// Looks up every object path of a file once its objects (included ones too) are all known.
/// A template checked on its own is lenient about paths it cannot find: they may name objects
/// that each level including it provides.
/// </summary>
internal sealed class ReferenceResolver(IReadOnlyList<ObjectPlan> roots, ContentErrors errors, bool requireEveryPath)
{
    public void ResolveAll()
    {
        foreach (var root in roots) Resolve(root);
    }

    private void Resolve(ObjectPlan plan)
    {
        foreach (var component in plan.Components)
            foreach (var field in component.Fields)
                field.Value.Resolve(this);
        foreach (var child in plan.Children) Resolve(child);
    }

    public void Resolve(ObjectReference reference)
    {
        var target = ObjectPlan.FindPath(roots, reference.Path, out int matches);
        if (target is null)
        {
            if (matches > 1) errors.Add(reference.At, $"'{reference.Path}' names {matches} objects; give them different names");
            else if (requireEveryPath) errors.Add(reference.At, $"no object at path '{reference.Path}'");
            return;
        }
        var type = reference.Type;
        if (type != typeof(GameObject) && type != typeof(Transform) && !target.Components.Exists(c => type.IsAssignableFrom(c.Type)))
        {
            errors.Add(reference.At, $"object '{reference.Path}' has no {type.Name} component");
            return;
        }
        reference.Target = target;
    }
}
