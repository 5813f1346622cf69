namespace Lanternmoth.Engine;

/// <summary>An inline object that is not an engine object (a physics material, a small record of settings).</summary>
internal sealed class PlainObjectValue(Type type, IReadOnlyList<FieldPlan> fields) : ValuePlan
{
    public override object? Create(BuildContext context)
    {
        // Structs are set through their box, which is what the owning member then receives.
        var instance = Activator.CreateInstance(type)!;
        foreach (var field in fields) field.Apply(instance, context);
        return instance;
    }

    public override void Resolve(ReferenceResolver resolver)
    {
        foreach (var field in fields) field.Value.Resolve(resolver);
    }
}
