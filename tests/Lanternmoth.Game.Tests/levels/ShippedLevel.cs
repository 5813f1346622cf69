using System.Numerics;
using System.Text.Json;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.Content;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.levels;

/// <summary>
/// A shipped level file loaded through the content host with the shipped scene list, stepped in
/// the headless runner's fixed 1/60 s frames with the clock moving along, a scripted pointer,
/// and a store that holds three lives and today's daily popups already seen.
/// </summary>
internal sealed class ShippedLevel
{
    public const double Frame = HeadlessHost.FrameTime;
    public static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0);

    public ShippedLevel(string scene, int coins = 0, Action<Runtime>? prepare = null, bool dailyPopupsSeen = true)
    {
        LevelManager.Instance = null;
        DailyPopupManager.Instance = null;
        CustomSceneManager.Instance = null;
        PathPrediction.instance = null;
        SkillsUI.instance = null;
        HintSystem.instance = null;
        DestroyerSystem.instance = null;
        RewardedAds.instance = null;
        var content = ShippedContent.Open();
        Assert.True(content.Errors.Count == 0, string.Join("\n", content.Errors));
        Rt = HeadlessHost.CreateRuntime(content, Pointer, Clock, seed: 0);
        Rt.Prefs = new MemoryPreferences();
        Rt.Log.AddSink(Log);
        GameServices.Install(Rt, new GameSettings(), new FakeDeviceInfo(), new FakePushService(Rt.MainThread), new FakeLinkOpener(), new RecordingHttp());
        Rt.Prefs.SetInt("Life", 3);
        Rt.Prefs.SetInt("Gems", coins);
        if (dailyPopupsSeen)
        {
            Rt.Prefs.SetString("LastRewardOpenTime", StoredTime.Format(Start));
            Rt.Prefs.SetString("LastSpinOpenTime", StoredTime.Format(Start));
        }
        prepare?.Invoke(Rt);
        Assert.True(Rt.Scenes.LoadImmediately(scene), string.Join("\n", Log.Lines));
    }

    public Runtime Rt { get; }
    public ManualClock Clock { get; } = new(Start);
    public ScriptedInputSource Pointer { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public LevelManager Level => LevelManager.Instance ?? throw new InvalidOperationException("no live level controller");
    public CannonController Cannon => Rt.FindFirst<CannonController>() ?? throw new InvalidOperationException("no cannon");

    /// <summary>The object at a path of the level file ("Rail/Wall"), from the scene's roots.</summary>
    public GameObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Rt.Scenes.ActiveScene.RootObjects)
        {
            if (root.Name != rootName) continue;
            var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        throw new InvalidOperationException($"no object at '{path}'");
    }

    /// <summary>Puts a piece at the solution's world pose before the first frame, as the level checker does.</summary>
    public void Place(SolvedPiece piece)
    {
        var go = Find(piece.Path);
        if (piece.Distance is { } distance)
        {
            // A track piece: where the drag's projection puts it, that far from the start marker.
            var drag = go.GetComponent<TrackDrag>() ?? throw new InvalidOperationException($"'{piece.Path}' is not on a track");
            var start = drag.trackStart!.Position;
            var along = Vector3.Normalize(drag.trackEnd!.Position - start);
            go.Transform.Position = new Vector3(start.X + along.X * distance, start.Y + along.Y * distance, 0f);
            return;
        }
        // A pipe's handle is posed by the angle of its pipe; a hold piece and a wall by their own.
        var turned = go.GetComponent<RotatePipeOnHold>()?.pipe?.Transform ?? go.Transform;
        if (piece.Position is { } position) turned.Position = new Vector3(position, turned.Position.Z);
        if (piece.Rotation is { } rotation) turned.Rotation = MathX.FromZ(rotation);
    }

    public void Script(IEnumerable<ScriptedPointerEvent> events)
    {
        foreach (var e in events) Pointer.Add(e.Frame, e.Kind, e.World);
    }

    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Rt.Step(Frame);
            Clock.Advance(TimeSpan.FromSeconds(Frame));
        }
    }

    /// <summary>Taps the UI element at the path: down on the next frame at its centre, up on the one after, then a frame more.</summary>
    public void Tap(string path)
    {
        var rect = Find(path).GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not on a canvas");
        var centre = rect.ScreenRect.Center;
        var world = Rt.MainCamera!.ScreenToWorldPoint(new Vector3(centre, 10f));
        int frame = Rt.Time.FrameCount;
        Pointer.Add(frame + 1, PointerEventKind.Down, new Vector2(world.X, world.Y));
        Pointer.Add(frame + 2, PointerEventKind.Up, new Vector2(world.X, world.Y));
        Play(3);
    }

    /// <summary>Steps until the level is won or failed, failing after the given number of frames.</summary>
    public void PlayUntilDecided(int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Level.isLevelCompleted || Level.IsLevelFailed) return;
            Play(1);
        }
        Assert.Fail($"not decided within {maxFrames} frames");
    }
}

/// <summary>content/solutions/NAME.json: the solved world pose of every movable piece and the input that plays it.</summary>
internal sealed record Solution(string Level, IReadOnlyList<SolvedPiece> Pieces, IReadOnlyList<ScriptedPointerEvent> Input, int Frames)
{
    public static Solution Read(string level)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "solutions", level + ".json")));
        var root = json.RootElement;
        var pieces = root.GetProperty("pieces").EnumerateArray().Select(p => new SolvedPiece(
            p.GetProperty("path").GetString()!,
            p.TryGetProperty("position", out var at) ? new Vector2(at[0].GetSingle(), at[1].GetSingle()) : null,
            p.TryGetProperty("rotation", out var angle) ? angle.GetSingle() : null,
            p.TryGetProperty("distance", out var along) ? along.GetSingle() : null)).ToList();
        var input = root.GetProperty("input").EnumerateArray().Select(e => new ScriptedPointerEvent(
            e.GetProperty("frame").GetInt32(),
            Enum.Parse<PointerEventKind>(e.GetProperty("kind").GetString()!, ignoreCase: true),
            new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle()))).ToList();
        return new Solution(root.GetProperty("level").GetString()!, pieces, input, root.GetProperty("frames").GetInt32());
    }

    /// <summary>The solution's set-up drags: the first press is on the piece, the last release at its solved place.</summary>
    public static IReadOnlyList<ScriptedPointerEvent> ReadSetup(string level)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "solutions", level + ".json")));
        return json.RootElement.GetProperty("setup").EnumerateArray().Select(e => new ScriptedPointerEvent(
            e.GetProperty("frame").GetInt32(),
            Enum.Parse<PointerEventKind>(e.GetProperty("kind").GetString()!, ignoreCase: true),
            new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle()))).ToList();
    }
}

/// <summary>A wall's world position and angle, a hold piece's angle alone, or a track piece's distance along its track.</summary>
internal sealed record SolvedPiece(string Path, Vector2? Position, float? Rotation, float? Distance);
