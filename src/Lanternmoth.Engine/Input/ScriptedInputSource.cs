using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Replays pointer events by frame number for headless runs and tests. Positions are world
/// units, turned into screen pixels through the main camera of the frame they happen in, so a
/// script reads like the level it plays.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<ScriptedPointerEvent> _events;
    private int _next;
    private bool _held;
    private Vector2 _screen;

    public ScriptedInputSource(IEnumerable<ScriptedPointerEvent> events)
    {
        _events = events.OrderBy(e => e.Frame).ToList();
    }

    public ScriptedInputSource() : this(Array.Empty<ScriptedPointerEvent>()) { }

    /// <summary>Adds an event; frames are the runtime's frame counter (1 for the first frame stepped).</summary>
    public void Add(int frame, PointerEventKind kind, Vector2 world)
    {
        var e = new ScriptedPointerEvent(frame, kind, world);
        int i = _events.FindLastIndex(x => x.Frame <= frame) + 1;
        _events.Insert(Math.Max(i, _next), e);
    }

    public PointerState Read(Runtime runtime)
    {
        int frame = runtime.Time.FrameCount;
        var s = new PointerState();
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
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

    private static Vector2 ToScreen(Runtime runtime, Vector2 world)
    {
        var cam = runtime.MainCamera;
        if (cam is null) return world;
        var p = cam.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}
