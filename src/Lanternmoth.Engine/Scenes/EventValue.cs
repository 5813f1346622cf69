namespace Lanternmoth.Engine;

/// <summary>A scene event whose configured calls are bound to the built objects.</summary>
internal sealed class EventValue(IReadOnlyList<CallPlan> calls) : ValuePlan
{
    public override object? Create(BuildContext context)
    {
        var sceneEvent = new SceneEvent();
        foreach (var call in calls)
        {
            var action = call.Bind(context);
            if (action is not null) sceneEvent.AddPersistentCall(action);
        }
        return sceneEvent;
    }

    public override void Resolve(ReferenceResolver resolver)
    {
        foreach (var call in calls) call.Resolve(resolver);
    }
}
