namespace Lanternmoth.Engine;

/// <summary>
/// An object of the same file named by its path, as a GameObject, its Transform or one of its
/// components. The path is looked up once all of the file's objects are known.
/// </summary>
internal sealed class ObjectReference(string path, Type type, Where at) : ValuePlan
{
    public string Path { get; } = path;

    /// <summary>GameObject, Transform or the component type wanted.</summary>
    public Type Type { get; } = type;

    public Where At { get; } = at;

    public ObjectPlan? Target { get; set; }

    public override object? Create(BuildContext context)
    {
        var go = context.ObjectFor(Target);
        if (go is null) return null;
        if (Type == typeof(GameObject)) return go;
        return FindComponent(go, Type);
    }

    public override void Resolve(ReferenceResolver resolver) => resolver.Resolve(this);

    public static Component? FindComponent(GameObject go, Type type)
    {
        foreach (var c in go.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }
}
