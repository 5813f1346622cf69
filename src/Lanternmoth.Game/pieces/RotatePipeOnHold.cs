using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>A handle that turns another object, the pipe, while held. The handle itself stays still.</summary>
public sealed class RotatePipeOnHold : HoldTurn
{
    public GameObject? pipe;

    protected override Transform? Turned => pipe == null ? null : pipe.Transform;

    protected override void Start()
    {
        if (pipe == null) Log.Warning($"RotatePipeOnHold on '{GameObject.Name}' has no pipe; holding it turns nothing.");
    }
}
