namespace Lanternmoth.Engine;

/// <summary>An immutable value: a number, a bool, a text, an enum, a vector, a colour or null.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(BuildContext context) => Value;
}
