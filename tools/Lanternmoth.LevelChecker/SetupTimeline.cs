using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// The frames a player's hand takes over a level's setup: the first press a moment after the
/// level appears, each drag at a steady hand's speed, a short rest at its end before the
/// release, and a breath between one piece and the next.
/// </summary>
public static class SetupTimeline
{
    /// <summary>The first press, a third of a second into the level.</summary>
    public const int FirstPress = 20;

    /// <summary>Frames between one release and the next press.</summary>
    public const int Gap = 12;

    /// <summary>Frames the hand rests at the end of a drag before it lets go.</summary>
    public const int Rest = 6;

    /// <summary>How fast the hand drags, in world units a second.</summary>
    public const float DragSpeed = 6f;

    /// <summary>Frames from the setup's last release to the first press of the firing.</summary>
    public const int BeforeFiring = 15;

    /// <summary>The events of the gestures one after another from <paramref name="firstPress"/>, and the frame of the last.</summary>
    public static IReadOnlyList<ScriptedPointerEvent> Lay(IReadOnlyList<Gesture> gestures, out int lastFrame, int firstPress = FirstPress)
    {
        ArgumentNullException.ThrowIfNull(gestures);
        var events = new List<ScriptedPointerEvent>();
        int frame = firstPress;
        lastFrame = 0;
        float step = DragSpeed * (float)HeadlessHost.FrameTime;
        foreach (var g in gestures)
        {
            var press = Written(g.Press);
            events.Add(new ScriptedPointerEvent(frame, PointerEventKind.Down, press));
            int up;
            var end = press;
            if (g.DragTo is { } to)
            {
                int moves = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(g.Press, to) / step));
                for (int i = 1; i <= moves; i++)
                    events.Add(new ScriptedPointerEvent(frame + i, PointerEventKind.Move, Written(Vector2.Lerp(g.Press, to, i / (float)moves))));
                end = Written(to);
                up = frame + moves + Rest;
            }
            else up = frame + Math.Max(1, g.HoldFrames);
            events.Add(new ScriptedPointerEvent(up, PointerEventKind.Up, end));
            lastFrame = up;
            frame = up + Gap;
        }
        return events;
    }

    /// <summary>Places to a ten-thousandth of a unit, as the solution file keeps them: what is run is what is written.</summary>
    public static Vector2 Written(Vector2 p) => new(MathF.Round(p.X * 10000f) / 10000f, MathF.Round(p.Y * 10000f) / 10000f);
}
