namespace Lanternmoth.Engine;

/// <summary>A component to add and the fields to set on it, in the order the file gives them.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type) => Type = type;

    public Type Type { get; }

    public List<FieldPlan> Fields { get; } = new();

    /// <summary>Sets a field, replacing an earlier value for the same member (an override does this).</summary>
    public void Set(FieldPlan field)
    {
        int i = Fields.FindIndex(f => f.Member.Name == field.Member.Name);
        if (i >= 0) Fields[i] = field;
        else Fields.Add(field);
    }
}
