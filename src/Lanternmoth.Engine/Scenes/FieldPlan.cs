using System.Reflection;

namespace Lanternmoth.Engine;

/// <summary>One member to set and the value to give it; <see cref="At"/> names it in messages.</summary>
internal sealed record FieldPlan(MemberSetter Member, ValuePlan Value, Where At)
{
    /// <summary>
    /// Sets the member on a freshly built target. A setter that throws is a fault of the code,
    /// not of the file (the file was checked), so it is logged and the build goes on.
    /// </summary>
    public void Apply(object target, BuildContext context)
    {
        try
        {
            Member.Set(target, Value.Create(context));
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            context.Runtime.Log.Error($"{At}: could not be set: {cause.Message}");
        }
    }
}
