using System.Reflection;

namespace Lanternmoth.Engine;

/// <summary>
/// One configured call: a public method of an object (or of one of its components), checked
/// against the file, with its constant argument. Bound once per build into a delegate, so
/// invoking the event does no reflection.
/// </summary>
internal sealed class CallPlan(ObjectReference target, MethodInfo method, ValuePlan? argument, Where at)
{
    public Action? Bind(BuildContext context)
    {
        if (target.Create(context) is not { } instance)
        {
            context.Runtime.Log.Error($"{at}: the call's target '{target.Path}' was not built");
            return null;
        }
        if (argument is null) return (Action)Delegate.CreateDelegate(typeof(Action), instance, method);
        var parameter = method.GetParameters()[0].ParameterType;
        var typed = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameter), instance, method);
        var bound = (IBoundCall)Activator.CreateInstance(typeof(BoundCall<>).MakeGenericType(parameter), typed, argument.Create(context))!;
        return bound.Invoke;
    }

    public void Resolve(ReferenceResolver resolver)
    {
        target.Resolve(resolver);
        argument?.Resolve(resolver);
    }
}
