using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Replays pointer and key events by frame number for headless runs and tests. Positions are
/// world units, turned into screen pixels through the main camera of the frame they happen in,
/// so a script reads like the level it plays.
/// </summary>
public sealed class ScriptedInputSource : IInputSource, IKeyboardSource
{
    private readonly List<ScriptedPointerEvent> _events;
    private int _next;
    private bool _held;
    private Vector2 _screen;
    private KeyboardState _keys;

    public ScriptedInputSource(IEnumerable<ScriptedPointerEvent> events)
    {
        _events = events.OrderBy(e => e.Frame).ToList();
    }

    public ScriptedInputSource() : this(Array.Empty<ScriptedPointerEvent>()) { }

    /// <summary>Adds an event; frames are the runtime's frame counter (1 for the first frame stepped).</summary>
    public void Add(int frame, PointerEventKind kind, Vector2 world) => Add(new ScriptedPointerEvent(frame, kind, world));

    /// <summary>Adds a key going down or up at a frame.</summary>
    public void AddKey(int frame, Key key, bool down) =>
        Add(new ScriptedPointerEvent(frame, down ? PointerEventKind.KeyDown : PointerEventKind.KeyUp, Vector2.Zero, key));

    public void Add(ScriptedPointerEvent e)
    {
        int i = _events.FindLastIndex(x => x.Frame <= e.Frame) + 1;
        _events.Insert(Math.Max(i, _next), e);
    }

    /// <summary>Reads this frame's events, pointer and keys alike; the keys wait for <see cref="ReadKeys"/>.</summary>
    public PointerState Read(Runtime runtime)
    {
        int frame = runtime.Time.FrameCount;
        var s = new PointerState();
        _keys.WentDown = 0;
        _keys.WentUp = 0;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            if (e.Kind is PointerEventKind.KeyDown or PointerEventKind.KeyUp)
            {
                ulong bit = KeyboardState.Bit(e.Key);
                if (e.Kind == PointerEventKind.KeyDown)
                {
                    if ((_keys.Held & bit) == 0) _keys.WentDown |= bit;
                    _keys.Held |= bit;
                }
                else
                {
                    if ((_keys.Held & bit) != 0) _keys.WentUp |= bit;
                    _keys.Held &= ~bit;
                }
                continue;
            }
            _screen = ToScreen(runtime, e.World);
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (!_held) s.WentDown = true;
                    _held = true;
                    break;
                case PointerEventKind.Up:
                    if (_held) s.WentUp = true;
                    _held = false;
                    break;
            }
        }
        s.Held = _held;
        s.Position = _screen;
        s.TouchCount = _held || s.WentUp ? 1 : 0;
        return s;
    }

    public KeyboardState ReadKeys(Runtime runtime) => _keys;

    private static Vector2 ToScreen(Runtime runtime, Vector2 world)
    {
        var cam = runtime.MainCamera;
        if (cam is null) return world;
        var p = cam.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}
