namespace Lanternmoth.Engine;

/// <summary>
/// Drives one float property of a shared material towards a target at a steady rate on game
/// time, so a change shows as motion (a liquid rising, a glow fading). Scene bindings and code
/// move the target with <see cref="Add"/> or jump with <see cref="Set"/>.
/// </summary>
public sealed class MaterialFloat : Behaviour
{
    public Material? material;

    public string property = "_FillLevel";

    /// <summary>The value written at start.</summary>
    public float value;

    public float target;

    /// <summary>Units per second the value moves towards the target.</summary>
    public float ratePerSecond = 0.25f;

    public float min;

    public float max = 1f;

    protected internal override void Start()
    {
        value = Math.Clamp(value, min, max);
        target = Math.Clamp(target, min, max);
        Write();
    }

    protected internal override void Update()
    {
        if (value == target) return;
        value = MathX.MoveTowards(value, target, ratePerSecond * Time.DeltaTime);
        Write();
    }

    /// <summary>Moves the target by <paramref name="step"/>, within min..max.</summary>
    public void Add(float step) => target = Math.Clamp(target + step, min, max);

    /// <summary>Jumps value and target to <paramref name="v"/>, within min..max.</summary>
    public void Set(float v)
    {
        value = target = Math.Clamp(v, min, max);
        Write();
    }

    private void Write() => material?.SetFloat(property, value);
}
