using System.Numerics;
using System.Reflection;

namespace Lanternmoth.Engine.Animation;

/// <summary>
/// Plays a controller's states on its object and moves between them on named triggers. The
/// result is a visual <see cref="Pose"/> that the renderer lays over the transform when drawing:
/// an animation never moves the transform or a physics body.
/// </summary>
/// <remarks>
/// A set trigger stays set until a transition consumes it or it is reset, even across frames
/// in which no transition takes it. Triggers are checked once per frame, after routines, and
/// one transition at most is taken per frame. When its object is deactivated and activated
/// again the animator starts over from the default state; set triggers are kept.
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>Name of the controller in the runtime's <see cref="AnimationLibrary"/>.</summary>
    public string controller = "";

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    /// <summary>Plays on unscaled time, for a panel that must animate while the game is frozen.</summary>
    public bool useUnscaledTime;

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    // Summed in double so a clip's end is met on the frame that reaches it, at any frame rate.
    private double _stateTime;
    private AnimationPose _pose = AnimationPose.Identity;
    private AnimationPose _blendFrom;
    private float _blendDuration;
    private float _blendTime;
    private bool _restartOnEnable;
    private Dictionary<AnimationClipEvent, Action?>? _eventCalls;
    private string? _lookedUp;

    /// <summary>The controller in use. Setting it starts its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (value is null)
            {
                _state = null;
                _pose = AnimationPose.Identity;
            }
            else
            {
                Enter(value.DefaultState, 0f);
            }
        }
    }

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds spent in the current state, after speeds.</summary>
    public float StateTime => (float)_stateTime;

    public AnimationPose Pose => _pose;

    public Vector2 PositionOffset => _pose.Position;

    public Vector2 ScaleMultiplier => _pose.Scale;

    /// <summary>Degrees about z.</summary>
    public float RotationOffset => _pose.Rotation;

    /// <summary>x red, y green, z blue, w alpha, each 0..1.</summary>
    public Vector4 ColorMultiplier => _pose.Color;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state now, without a trigger. Returns false when the controller has no such state.</summary>
    public bool Play(string stateName)
    {
        var s = _controller?.FindState(stateName);
        if (s is null) return false;
        Enter(s, 0f);
        return true;
    }

    /// <summary>
    /// The local pose to draw: the transform's local values with the animation's offsets laid
    /// over them (position offset along the object's own axes, scale multiplied, rotation added).
    /// </summary>
    public void GetVisualLocalPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        var localRotation = t.LocalRotation;
        position = t.LocalPosition + Vector3.Transform(new Vector3(_pose.Position, 0f), localRotation);
        rotation = _pose.Rotation == 0f ? localRotation : localRotation * MathX.FromZ(_pose.Rotation);
        scale = t.LocalScale * new Vector3(_pose.Scale, 1f);
    }

    protected internal override void Awake() => ResolveController();

    // A component added by code gets its name after Awake; it is looked up again before the first frame.
    protected internal override void Start() => ResolveController();

    private void ResolveController()
    {
        if (_controller is not null || string.IsNullOrEmpty(controller) || controller == _lookedUp) return;
        _lookedUp = controller;
        var library = Runtime.Services.Find<AnimationLibrary>();
        var found = library?.FindController(controller);
        if (found is null)
        {
            Log.Warning(library is null
                ? $"Animator on '{GameObject.Name}': no animation library was provided."
                : $"Animator on '{GameObject.Name}': no animation controller named '{controller}'.");
            return;
        }
        Controller = found;
    }

    protected internal override void OnEnable()
    {
        Runtime.Animators().Register(this);
        if (_restartOnEnable && _controller is not null) Enter(_controller.DefaultState, 0f);
        _restartOnEnable = false;
    }

    protected internal override void OnDisable()
    {
        Runtime.Animators().Unregister(this);
        _restartOnEnable = true;
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_state is null) return;
        var exits = _state.Exits;
        for (int i = 0; i < exits.Length; i++)
        {
            if (!_triggers.Remove(exits[i].Trigger)) continue;
            Enter(_controller!.FindState(exits[i].To)!, exits[i].Blend);
            break;
        }

        float dt = (useUnscaledTime ? unscaledDeltaTime : deltaTime) * speed * _state.Speed;
        var state = _state;
        float before = (float)_stateTime;
        _stateTime += dt;
        _blendTime += dt;
        var clip = state.Clip;
        if (clip is not null)
        {
            if (clip.Events.Count > 0 && dt > 0f) FireEvents(clip, before, (float)_stateTime);
            if (_state != state) return; // an event call moved the animator on
            if (!clip.Loop && GameTime.HasElapsed(_stateTime, clip.Length) && state.NextState is { } next)
            {
                Enter(next, 0f);
                return;
            }
        }
        Sample();
    }

    private void Enter(AnimatorState state, float blend)
    {
        _blendFrom = _pose;
        _blendDuration = blend;
        _blendTime = 0f;
        _state = state;
        _stateTime = 0f;
        Sample();
    }

    private void Sample()
    {
        var clip = _state!.Clip;
        var target = clip is null ? AnimationPose.Identity : clip.Sample(clip.LocalTime((float)_stateTime));
        _pose = _blendDuration > 0f && _blendTime < _blendDuration
            ? AnimationPose.Lerp(_blendFrom, target, _blendTime / _blendDuration)
            : target;
    }

    /// <summary>Fires the events whose time lies in [from, to) of the state's time, wrapping for a looping clip.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var state = _state;
        if (!clip.Loop || clip.Length <= 0f)
        {
            FireRange(clip, from, to, state);
            return;
        }
        float length = clip.Length;
        float cycleStart = MathF.Floor(from / length) * length;
        while (cycleStart < to && _state == state)
        {
            FireRange(clip, from - cycleStart, to - cycleStart, state);
            cycleStart += length;
        }
    }

    private void FireRange(AnimationClip clip, float from, float to, AnimatorState? state)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count && _state == state; i++)
        {
            var e = events[i];
            if (e.Time >= from && e.Time < to) Call(e);
        }
    }

    private void Call(AnimationClipEvent e)
    {
        _eventCalls ??= new Dictionary<AnimationClipEvent, Action?>();
        if (!_eventCalls.TryGetValue(e, out var call))
        {
            call = Bind(e);
            _eventCalls[e] = call;
            if (call is null)
                Log.Warning($"Animation event '{e.Method}' on '{GameObject.Name}' has no receiver.");
        }
        if (call is null) return;
        try { call(); }
        catch (Exception ex) { Log.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex); }
    }

    /// <summary>The first public method of that name on a component of this object taking no argument or one it can be given.</summary>
    private Action? Bind(AnimationClipEvent e)
    {
        foreach (var component in GameObject.Components)
        {
            foreach (var m in component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != e.Method) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return () => m.Invoke(component, null);
                if (ps.Length != 1) continue;
                if (!TryConvert(e.Argument, ps[0].ParameterType, out var arg)) continue;
                var args = new[] { arg };
                return () => m.Invoke(component, args);
            }
        }
        return null;
    }

    private static bool TryConvert(string? text, Type type, out object? value)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = text ?? ""; return true; }
        if (type == typeof(int) && int.TryParse(text, System.Globalization.NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, System.Globalization.NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) { value = b; return true; }
        return false;
    }
}
