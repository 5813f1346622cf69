/*
 * Serves as the target component for scene-loading tests, with one member for each kind of value
 * and for each kind of reference. Two `int` fields also take richer forms in a scene file: `tint`
 * a hex colour and `mask` a list of layer names.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Scenes;

public enum GadgetMode
{
    Idle,
    Spinning,
}

/// <summary>A component with a field of every kind a scene file can set; Awake records what it saw.</summary>
public sealed class Gadget : Behaviour
{
    public int count;
    public float speed;
    public bool armed;
    public string label = "";
    public GadgetMode mode;
    public Vector2 offset;
    public Vector3 spot;
    public Quaternion turn = Quaternion.Identity;
    public Quaternion heading = Quaternion.Identity;
    public int tint;
    public Color color = Color.White;
    public int mask;
    public int[] steps = [];
    public List<string> words = new();
    public GameObject? other;
    public Transform? anchor;
    public Rigidbody2D? body;
    public List<Gadget> peers = new();
    public Prefab? spawn;
    public Channel? channel;
    public PhysicsMaterial2D? material;
    public SceneEvent onUse = new();

    public float Power { get; set; }

    /// <summary>
    /// The private setter makes this the read-only property that a scene file may not set.
    /// </summary>
    public string SeenInAwake { get; private set; } = "";

    /// <summary>
    /// Copies the values as they stand when `Awake` runs, with `-` for a null reference, so later
    /// changes do not show.
    /// </summary>
    protected internal override void Awake() =>
        SeenInAwake = $"{count} {speed} {label} {other?.Name ?? "-"} {body?.GameObject.Name ?? "-"} {spawn?.Name ?? "-"} {channel?.Name ?? "-"}";
}
