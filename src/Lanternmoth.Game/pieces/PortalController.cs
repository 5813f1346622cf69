using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The exit of a portal pair. When a ball enters the entrance (a collider tagged "Portal"), the
/// ball ends itself and raises the level's portal channel, which the level binds to
/// <see cref="ShotFromPortal"/>: a fresh ball of a randomly picked template leaves the fire
/// point along its up axis. The replacement raises no channel, so it is no shot; its own end is
/// the one the level counts, in place of the ball that entered.
/// </summary>
public sealed class PortalController : Behaviour
{
    public Prefab?[] ballPrefabs = [];

    /// <summary>Its position and rotation become the new ball's; its up axis is the exit direction.</summary>
    public Transform? portalFirePoint;

    /// <summary>A continuous force over the next physics step: a ball of mass 1 leaves at shootForce × step.</summary>
    public float shootForce = 500f;

    public void ShotFromPortal()
    {
        if (ballPrefabs.Length == 0 || portalFirePoint == null)
        {
            Log.Error($"PortalController on '{GameObject.Name}' needs ballPrefabs and a portalFirePoint to send a ball out.");
            return;
        }
        var prefab = ballPrefabs[Runtime.Random.Next(ballPrefabs.Length)];
        if (prefab == null)
        {
            Log.Error($"PortalController on '{GameObject.Name}' has an empty ballPrefabs entry.");
            return;
        }
        // Raised inside a physics step: the new body joins the world when the step ends, and the
        // force then acts in the next step.
        var ball = Instantiate(prefab, portalFirePoint.Position, portalFirePoint.Rotation);
        var body = ball.GetComponent<Rigidbody2D>() ?? ball.AddComponent<Rigidbody2D>();
        var up = portalFirePoint.Up;
        body.AddForce(new Vector2(up.X, up.Y) * shootForce, ForceMode2D.Force);
    }
}
