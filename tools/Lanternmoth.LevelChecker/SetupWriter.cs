using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// Writes a solution's "setup" from its poses, so a level's author never writes drags by hand:
/// for each posed piece, in the file's order, the gesture a player's hand makes (a press and a
/// drag along the rail, range or track; a press held for the turn), laid out one after another
/// from the level's start. The setup is then played on the untouched level: a hold that turned a
/// frame too far or too short is lengthened or shortened by what it missed, and a piece left
/// out of its pose is reported. When the firing starts before the setup is done, the firing and
/// the run's frames move later together, by whole periods of the level's moving parts.
/// </summary>
public sealed class SetupWriter
{
    /// <summary>Rounds of playing the setup and correcting the holds by what they missed.</summary>
    private const int Corrections = 3;

    private readonly GameContent _content;

    public SetupWriter(GameContent content) => _content = content ?? throw new ArgumentNullException(nameof(content));

    /// <summary>What writing one level's setup gave: the new file text, or the reasons there is none; and what was done.</summary>
    public sealed record Result(string Level, string? Text, IReadOnlyList<string> Notes, IReadOnlyList<string> Failures)
    {
        public bool Written => Text is not null;
    }

    public Result Write(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var notes = new List<string>();
        var failures = new List<string>();
        var path = SolutionFile.PathOf(level);
        var text = _content.Files.ReadText(path);
        if (text is null) return new Result(level, null, notes, [$"no solution: content/{path} is missing"]);
        var solution = SolutionFile.Parse(text, $"content/{path}", out var error);
        if (solution is null) return new Result(level, null, notes, error.Split('\n'));

        var planned = Gestures(level, solution, failures);
        if (planned is null) return new Result(level, null, notes, failures);
        var gestures = planned.Select(p => p.Gesture).ToList();

        // Played and corrected: a hold's length comes from the turn it really gave.
        IReadOnlyList<ScriptedPointerEvent> setup = [];
        int end = 0;
        for (int round = 0; ; round++)
        {
            setup = SetupTimeline.Lay(gestures, out end);
            var misses = Play(level, solution, setup, end, planned, out var leftovers);
            bool changed = false;
            for (int i = 0; i < planned.Count && round < Corrections; i++)
            {
                if (planned[i].DegreesPerFrame is not { } perFrame) continue;
                int more = (int)MathF.Round(leftovers[i] / perFrame);
                if (more == 0) continue;
                gestures[i] = gestures[i] with { HoldFrames = Math.Max(1, gestures[i].HoldFrames + more) };
                changed = true;
            }
            if (changed) continue;
            failures.AddRange(misses);
            break;
        }
        if (failures.Count > 0) return new Result(level, null, notes, failures);

        var input = solution.Input;
        int frames = solution.Frames;
        if (input.Count > 0 && setup.Count > 0)
        {
            int first = input.Min(e => e.Frame);
            int last = input.Max(e => e.Frame);
            int need = end + SetupTimeline.BeforeFiring - first;
            if (need > 0)
            {
                var shift = MoverPhase.Shift(_content, level, need, first, last, out var moving);
                if (shift is not { } s)
                    return new Result(level, null, notes,
                        [$"the firing starts at frame {first}, before the setup ends at frame {end}, and no later start within " +
                         $"{MoverPhase.LongestShift} frames finds the level's moving parts ({string.Join(", ", moving)}) where they were"]);
                input = input.Select(e => e with { Frame = e.Frame + s }).ToArray();
                frames += s;
                notes.Add(moving.Count == 0
                    ? $"the firing moved {s} frames later, to start after the setup"
                    : $"the firing moved {s} frames later, to start after the setup: whole periods of {string.Join(", ", moving)}");
            }
        }
        notes.Add($"setup of {gestures.Count} gesture(s), frames {(setup.Count > 0 ? setup[0].Frame : 0)} to {end}");
        return new Result(level, Format(solution with { Setup = setup, Input = input, Frames = frames }), notes, failures);
    }

    /// <summary>A posed piece's gesture; for a hold, the degrees one frame of it turns (the piece itself is gone with its rig).</summary>
    private sealed record Planned(PiecePose Pose, float? DegreesPerFrame, Gesture Gesture);

    /// <summary>The gesture of each posed piece from where it stands at the start; null when a pose cannot be set.</summary>
    private List<Planned>? Gestures(string level, SolutionFile solution, List<string> failures)
    {
        using var rig = LevelRig.Load(_content, level, [], 0, out var error);
        if (rig is null)
        {
            failures.Add($"the level does not load: {error}");
            return null;
        }
        var planned = new List<Planned>();
        foreach (var pose in solution.Pieces)
        {
            if (rig.Find(pose.Path) is not { } target || MovablePiece.On(target) is not { } piece)
            {
                failures.Add($"'{pose.Path}' is not a piece the player moves in the scene");
                continue;
            }
            if (piece.Refuse(pose) is { } why)
            {
                failures.Add($"'{pose.Path}' {why}");
                continue;
            }
            var settled = piece.Settle(pose);
            if (piece.Reach(settled, out var refusal) is { } gesture) planned.Add(new Planned(settled, (piece as HoldPiece)?.DegreesPerFrame, gesture));
            else if (refusal is not null) failures.Add($"'{pose.Path}' {refusal}");
        }
        return failures.Count == 0 ? planned : null;
    }

    /// <summary>
    /// The setup played on the untouched level: the misses of every piece once it is done, and for
    /// each gesture the degrees its piece still has to turn counter-clockwise (0 for a drag).
    /// </summary>
    private List<string> Play(string level, SolutionFile solution, IReadOnlyList<ScriptedPointerEvent> setup, int end,
        IReadOnlyList<Planned> planned, out float[] leftovers)
    {
        using var rig = LevelRig.Load(_content, level, setup, 0, out var error)
            ?? throw new InvalidOperationException($"{level} loaded once and then not again: {error}");
        for (int f = 1; f <= end; f++) rig.Step();
        leftovers = new float[planned.Count];
        for (int i = 0; i < planned.Count; i++)
            if (MovablePiece.On(rig.Find(planned[i].Pose.Path)!) is HoldPiece { Turned: { } t })
                leftovers[i] = MathX.DeltaAngle(t.EulerAngles.Z, planned[i].Pose.Rotation ?? 0f);
        return PlayedPoses.Misses(rig, solution.Pieces);
    }

    /// <summary>The solution file as the writer lays it out: one key a line, one pose or event a line.</summary>
    public static string Format(SolutionFile solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var options = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        string Str(string s) => JsonSerializer.Serialize(s, options);
        var b = new StringBuilder();
        b.Append("{\n");
        b.Append("  \"level\": ").Append(Str(solution.Level)).Append(",\n");
        b.Append("  \"idea\": ").Append(Str(solution.Idea)).Append(",\n");
        b.Append("  \"pieces\": [\n");
        for (int i = 0; i < solution.Pieces.Count; i++)
        {
            var p = solution.Pieces[i];
            b.Append("    { \"path\": ").Append(Str(p.Path));
            if (p.Position is { } at) b.Append(", \"position\": [").Append(N(at.X)).Append(", ").Append(N(at.Y)).Append(']');
            if (p.Rotation is { } r) b.Append(", \"rotation\": ").Append(N(r));
            if (p.Distance is { } d) b.Append(", \"distance\": ").Append(N(d));
            b.Append(" }").Append(i + 1 < solution.Pieces.Count ? ",\n" : "\n");
        }
        b.Append("  ],\n");
        if (solution.Setup is { } setup) Events(b, "setup", setup);
        Events(b, "input", solution.Input);
        b.Append("  \"frames\": ").Append(solution.Frames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("}\n");
        return b.ToString();
    }

    private static void Events(StringBuilder b, string key, IReadOnlyList<ScriptedPointerEvent> events)
    {
        b.Append("  \"").Append(key).Append("\": ");
        AppendEvents(b, events, "  ");
        b.Append(",\n");
    }

    /// <summary>Events as an input script: a JSON list, one event a line, as the headless runner's and the window's --input read it.</summary>
    public static string FormatScript(IReadOnlyList<ScriptedPointerEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var b = new StringBuilder();
        AppendEvents(b, events, "");
        return b.Append('\n').ToString();
    }

    private static void AppendEvents(StringBuilder b, IReadOnlyList<ScriptedPointerEvent> events, string indent)
    {
        b.Append('[');
        if (events.Count == 0)
        {
            b.Append(']');
            return;
        }
        b.Append('\n');
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            b.Append(indent).Append("  { \"frame\": ").Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(", \"kind\": \"");
            if (e.Kind is PointerEventKind.KeyDown or PointerEventKind.KeyUp)
                b.Append(e.Kind == PointerEventKind.KeyDown ? "keydown" : "keyup").Append("\", \"key\": \"").Append(e.Key).Append('"');
            else
                b.Append(e.Kind.ToString().ToLowerInvariant()).Append("\", \"x\": ").Append(N(e.World.X)).Append(", \"y\": ").Append(N(e.World.Y));
            b.Append(" }").Append(i + 1 < events.Count ? ",\n" : "\n");
        }
        b.Append(indent).Append(']');
    }

    // A negative zero is written as the zero it is.
    private static string N(float v) => (v == 0f ? 0f : v).ToString(CultureInfo.InvariantCulture);
}
