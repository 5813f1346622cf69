namespace Lanternmoth.Engine;

/// <summary>A checked value from a file, turned into a real value each time its owner is built.</summary>
internal abstract class ValuePlan
{
    /// <summary>
    /// Makes the value for one build. Mutable values (lists, plain objects, events) are made
    /// afresh, so two instances of a prefab never share them.
    /// </summary>
    public abstract object? Create(BuildContext context);

    /// <summary>Finds the objects that paths name, once every object of the file is known.</summary>
    public virtual void Resolve(ReferenceResolver resolver) { }
}
