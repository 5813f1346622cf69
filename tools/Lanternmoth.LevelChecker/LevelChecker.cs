using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// Proves each level of the scene list against its solution file: the solved pieces win three
/// stars, the untouched pieces do not, small nudges of the solved pieces still do, and the same
/// run twice ends with the same hash; and measures the design rules a level must keep (walls
/// thick enough for the fastest ball, the shot budget, the bucket in view, rising thresholds).
/// </summary>
/// <remarks>
/// Levels and runs go one after another: the game keeps its live components in class-wide
/// slots, so two level runtimes side by side in one process would see each other's.
/// </remarks>
public sealed class LevelChecker
{
    public const float NudgeDistance = 0.1f;
    public const float NudgeDegrees = 2f;
    public const int FewestBalls = 10;
    public const int MostBalls = 40;

    /// <summary>The narrowest frame the play area must fit: 9 wide to 16 high.</summary>
    public const float ViewAspect = 9f / 16f;

    private const int Seed = 0;
    private const string BucketTag = "Bucket";
    private const string HudRoot = "HUD";
    private const string SkillsButtonTag = "SkillsButton";

    private readonly GameContent _content;

    public LevelChecker(GameContent content) => _content = content ?? throw new ArgumentNullException(nameof(content));

    /// <summary>
    /// Whether each level also runs its <see cref="SloppySample"/> and reports the shares that
    /// still win one, two and three stars: a few dozen more runs a level, so it is asked for.
    /// </summary>
    public bool MeasureSloppiness { get; init; }

    /// <summary>
    /// Whether the report also lists the sloppy setups' bucket counts (<see cref="SloppyCounts.Text"/>),
    /// the figures thresholds are placed by; it implies <see cref="MeasureSloppiness"/>.
    /// </summary>
    public bool ShowSloppyCounts { get; init; }

    private bool Sloppy => MeasureSloppiness || ShowSloppyCounts;

    /// <summary>Every scene of the scene list but the boot scene, in play order.</summary>
    public IReadOnlyList<string> Levels => _content.Catalog.Scenes.Skip(1).ToArray();

    /// <summary>Checks every level; <paramref name="checkedOne"/> hears each report as soon as it is made.</summary>
    public IReadOnlyList<LevelReport> CheckAll(Action<LevelReport>? checkedOne = null)
    {
        var reports = new List<LevelReport>();
        if (_content.Catalog.Errors.Count > 0)
        {
            var report = new LevelReport(ContentCatalog.ScenesFile, "the index files do not read", _content.Catalog.Errors);
            checkedOne?.Invoke(report);
            return [report];
        }
        foreach (var level in Levels)
        {
            var report = Check(level);
            checkedOne?.Invoke(report);
            reports.Add(report);
        }
        return reports;
    }

    public LevelReport Check(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var failures = new List<string>();
        var solutionPath = SolutionFile.PathOf(level);
        var text = _content.Files.ReadText(solutionPath);
        if (text is null) return new LevelReport(level, "not run", [$"no solution: content/{solutionPath} is missing"]);
        var solution = SolutionFile.Parse(text, $"content/{solutionPath}", out var solutionError);
        if (solution is null) return new LevelReport(level, "not run", solutionError.Split('\n'));
        if (solution.Level != level) failures.Add($"content/{solutionPath}: level says '{solution.Level}', not '{level}'");
        if (_content.Loader.Prepare(level, out var sceneError) is null)
            return new LevelReport(level, "not run", [.. failures, .. sceneError.Split('\n')]);

        var plan = Inspect(level, solution, failures);
        if (plan is null) return new LevelReport(level, "not run", failures);

        CheckHints(level, solution, plan.Poses, failures);
        var hinted = RunHinted(level, solution);
        if (!hinted.ThreeStars)
            failures.Add($"with every marked piece hinted in place of dragged, the solution's firing wins {hinted.Summary(" in bucket")}, not three stars");

        var played = RunPlayed(level, solution, plan.Poses, failures);
        var solved = Run(level, solution, plan.Poses, untilDecided: false);
        var again = Run(level, solution, plan.Poses, untilDecided: false);
        var untouched = Run(level, solution, [], untilDecided: true);
        if (!solved.ThreeStars) failures.Add($"the solution wins {solved.Summary(" in bucket")}, not three stars");
        if (untouched.ThreeStars) failures.Add($"the untouched pieces win three stars ({untouched.InBucket}/{untouched.MaxBalls} in bucket): the level needs no solving");
        if (again.Hash != solved.Hash)
            failures.Add($"the same run twice ended differently (hash {ResultHash.Format(solved.Hash)}, then {ResultHash.Format(again.Hash)})");
        else if (again.Trace != solved.Trace || again.InBucket != solved.InBucket)
            failures.Add($"the same run twice went differently on the way to the same end (hash {ResultHash.Format(solved.Trace)}, then {ResultHash.Format(again.Trace)})");
        foreach (var error in solved.Errors) failures.Add($"the solved run logged an error: {error}");

        float fastest = MathF.Max(solved.FastestBall, untouched.FastestBall);
        int nudgesOk = 0;
        // Nudging a solution that already falls short would only repeat that it does.
        var nudges = solved.ThreeStars ? plan.Nudges : [];
        foreach (var nudge in nudges)
        {
            var outcome = Run(level, solution, nudge.Poses, untilDecided: true);
            fastest = MathF.Max(fastest, outcome.FastestBall);
            if (outcome.ThreeStars) nudgesOk++;
            else failures.Add($"nudged {nudge.Label}: {outcome.Summary(" in bucket")}, not three stars; the solution is a knife-edge");
        }

        float needed = 2f * fastest * plan.FixedStep;
        foreach (var (path, thickness) in plan.Thicknesses)
            if (thickness < needed)
                failures.Add($"'{path}' is {Units.Text(thickness)} thick; the fastest ball ({Units.Text(fastest)} u/s) needs at least " +
                    $"{Units.Text(needed)}, twice its travel in one {Units.Text(plan.FixedStep)} s step");

        // Measured, not judged: how much carelessness the thresholds forgive is the designer's to read.
        var sloppy = "";
        var details = new List<string>();
        SloppyShares? shares = null;
        if (plan.Sloppy.Count > 0)
        {
            var counts = new SloppyCounts(plan.Sloppy.Select(s => CountInBucket(level, s, solution.Frames)).ToArray(), plan.MaxBalls, plan.Thresholds);
            shares = SloppyShares.Of(counts);
            sloppy = shares.Text + ", ";
            if (ShowSloppyCounts) details.Add("sloppy " + counts.Text);
        }
        var summary = $"solved {solved.Summary(" in bucket")}, {(played is null ? "played not run" : $"played {played.Summary()}")}, hinted {hinted.Summary()}, untouched {untouched.Summary()}, {(solved.ThreeStars ? $"nudges {nudgesOk}/{nudges.Count} ok" : "nudges not run")}, " +
            $"{sloppy}fastest ball {Units.Text(MathF.Round(fastest, 1))} u/s, hash {ResultHash.Format(solved.Trace)}";
        return new LevelReport(level, summary, failures, details) { Sloppy = shares };
    }

    private sealed record Nudge(string Label, IReadOnlyList<PiecePose> Poses);

    private sealed record Plan(IReadOnlyList<PiecePose> Poses, IReadOnlyList<Nudge> Nudges, IReadOnlyList<SloppySetup> Sloppy,
        IReadOnlyList<(string Path, float Thickness)> Thicknesses, float FixedStep, int MaxBalls, (int, int, int) Thresholds);

    /// <summary>
    /// Reads the loaded level before any frame: the rules measured on the scene, which solved poses
    /// the pieces can take, and the nudged poses to try. Null when the level cannot be run at all.
    /// </summary>
    private Plan? Inspect(string level, SolutionFile solution, List<string> failures)
    {
        using var rig = LevelRig.Load(_content, level, solution.Input, Seed, out var loadError);
        if (rig is null)
        {
            failures.Add($"the level does not load: {loadError}");
            return null;
        }
        if (rig.Level is not { } manager)
        {
            failures.Add("the scene has no LevelManager");
            return null;
        }
        CheckBudget(manager, failures);
        CheckBucketInView(rig.Runtime, failures);
        CheckBucketClearOfHud(rig.Runtime, failures);

        var poses = new List<PiecePose>();
        var pieces = new List<MovablePiece>();
        foreach (var pose in solution.Pieces)
        {
            if (rig.Find(pose.Path) is not { } target)
            {
                failures.Add($"'{pose.Path}' names no object in the scene");
                continue;
            }
            if (MovablePiece.On(target) is not { } piece)
            {
                failures.Add($"'{pose.Path}' is not a piece the player moves (it has no {MovablePiece.Kinds})");
                continue;
            }
            if (piece.Refuse(pose) is { } why)
            {
                failures.Add($"'{pose.Path}' {why}");
                continue;
            }
            // Placed and nudged from where the piece can really be, a hair from the written pose.
            poses.Add(piece.Settle(pose));
            pieces.Add(piece);
        }

        var nudges = new List<Nudge>();
        for (int i = 0; i < poses.Count; i++)
            foreach (var (label, nudged) in pieces[i].Nudges(poses[i], NudgeDistance, NudgeDegrees))
            {
                var set = poses.ToArray();
                set[i] = nudged;
                nudges.Add(new Nudge($"'{poses[i].Path}' {label}", set));
            }

        var thicknesses = new List<(string, float)>();
        foreach (var go in SceneObjects.All(rig.Runtime))
            if (MovablePiece.On(go)?.Thickness() is { } thickness) thicknesses.Add((PathOf(go), thickness));
        var sloppy = Sloppy ? SloppySample.Draw(pieces, poses, solution.Input) : [];
        return new Plan(poses, nudges, sloppy, thicknesses, rig.Runtime.Time.FixedDeltaTime,
            manager.maxBalls, (manager.firstStarValue, manager.secondStarValue, manager.thirdStarValue));
    }

    private RunOutcome Run(string level, SolutionFile solution, IReadOnlyList<PiecePose> poses, bool untilDecided) =>
        Run(level, solution.Input, poses, solution.Frames, untilDecided);

    private RunOutcome Run(string level, IReadOnlyList<ScriptedPointerEvent> input, IReadOnlyList<PiecePose> poses, int frames, bool untilDecided)
    {
        using var rig = LevelRig.Load(_content, level, input, Seed, out var error)
            ?? throw new InvalidOperationException($"{level} loaded once and then not again: {error}");
        foreach (var pose in poses)
            MovablePiece.On(rig.Find(pose.Path)!)!.Place(pose);
        return rig.Run(frames, untilDecided);
    }

    /// <summary>The command that writes a level's setup, for the message of a solution without one.</summary>
    public static string WriteSetupCommand(string level) => $"dotnet run --project tools/Lanternmoth.LevelChecker -- --write-setup {level}";

    /// <summary>
    /// The level as a player plays it: untouched, the setup's drags and holds, then the firing.
    /// Once the setup is done every piece must stand within a nudge of its pose and no ball may
    /// have left the cannon; then the firing must win three stars. Null when there is no setup to play.
    /// </summary>
    private RunOutcome? RunPlayed(string level, SolutionFile solution, IReadOnlyList<PiecePose> poses, List<string> failures)
    {
        var file = $"content/{SolutionFile.PathOf(level)}";
        // An empty setup is a written one: every posed piece already stands in its pose.
        if (solution.Setup is not { } setup)
        {
            if (poses.Count > 0)
            {
                failures.Add($"{file} has no \"setup\", the drags and holds that set its pieces: run `{WriteSetupCommand(level)}` to write it from the poses");
                return null;
            }
            setup = [];
        }
        int end = setup.Count == 0 ? 0 : setup.Max(e => e.Frame);
        if (solution.Input.Count > 0 && solution.Input.Min(e => e.Frame) <= end)
        {
            failures.Add($"{file}: the firing starts at frame {solution.Input.Min(e => e.Frame)}, before the setup ends at frame {end}: " +
                $"run `{WriteSetupCommand(level)}` to move it after the setup");
            return null;
        }
        using var rig = LevelRig.Load(_content, level, [.. setup, .. solution.Input], Seed, out var error)
            ?? throw new InvalidOperationException($"{level} loaded once and then not again: {error}");
        for (int f = 1; f <= end; f++) rig.Step();
        var misses = PlayedPoses.Misses(rig, poses);
        foreach (var miss in misses)
            failures.Add($"{miss}: the setup does not set its pose (run `{WriteSetupCommand(level)}` to write it again)");
        if (rig.Runtime.FindFirst<CannonController>() is { ballsFired: > 0 } cannon)
            failures.Add($"the setup fired {cannon.ballsFired} ball(s): a press of it landed on the open field, not on a piece");
        var outcome = rig.Run(solution.Frames - end, untilDecided: true);
        if (!outcome.ThreeStars && misses.Count == 0)
            failures.Add($"played (the untouched level, the setup, then the firing) it wins {outcome.Summary(" in bucket")}, not three stars");
        foreach (var e in outcome.Errors) failures.Add($"the played run logged an error: {e}");
        return outcome;
    }

    /// <summary>
    /// The balls a sloppy setup puts in the bucket by the last ball, the third star lifted out of
    /// reach so a win does not end the count there. Nothing in play reads the thresholds but the
    /// stars and the bucket's fill, so the run goes ball for ball as it would have, and the stars
    /// the level's thresholds give this count are the ones the setup would have won.
    /// </summary>
    private int CountInBucket(string level, SloppySetup setup, int frames)
    {
        using var rig = LevelRig.Load(_content, level, setup.Input, Seed, out var error)
            ?? throw new InvalidOperationException($"{level} loaded once and then not again: {error}");
        foreach (var pose in setup.Poses)
            MovablePiece.On(rig.Find(pose.Path)!)!.Place(pose);
        rig.Level!.thirdStarValue = int.MaxValue;
        return rig.Run(frames, untilDecided: true).InBucket;
    }

    /// <summary>The hints of the level, held to the solved poses on a freshly loaded copy.</summary>
    private void CheckHints(string level, SolutionFile solution, IReadOnlyList<PiecePose> poses, List<string> failures)
    {
        using var rig = LevelRig.Load(_content, level, solution.Input, Seed, out var error)
            ?? throw new InvalidOperationException($"{level} loaded once and then not again: {error}");
        HintPoses.Check(rig, poses, failures);
    }

    /// <summary>
    /// The level as a player who hints every marked piece at the start, drags nothing and then
    /// fires as the solution fires: the hints alone must solve it.
    /// </summary>
    private RunOutcome RunHinted(string level, SolutionFile solution)
    {
        using var rig = LevelRig.Load(_content, level, solution.Input, Seed, out var error)
            ?? throw new InvalidOperationException($"{level} loaded once and then not again: {error}");
        HintPoses.HintAll(rig.Runtime);
        return rig.Run(solution.Frames, untilDecided: true);
    }

    private static void CheckBudget(LevelManager level, List<string> failures)
    {
        if (level.maxBalls < FewestBalls || level.maxBalls > MostBalls)
            failures.Add($"maxBalls is {level.maxBalls}; a level fires between {FewestBalls} and {MostBalls} balls");
        if (!(level.firstStarValue < level.secondStarValue && level.secondStarValue < level.thirdStarValue && level.thirdStarValue <= level.maxBalls))
            failures.Add($"the star thresholds {level.firstStarValue}, {level.secondStarValue}, {level.thirdStarValue} must rise, " +
                $"the third at most maxBalls ({level.maxBalls})");
    }

    private static void CheckBucketInView(Runtime runtime, List<string> failures)
    {
        if (runtime.MainCamera is not { } camera)
        {
            failures.Add("the scene has no camera, so the bucket cannot be seen");
            return;
        }
        var buckets = SceneObjects.All(runtime).Where(go => go.CompareTag(BucketTag) && go.ActiveInHierarchy).ToList();
        if (buckets.Count == 0)
        {
            failures.Add($"the scene has no object tagged \"{BucketTag}\"");
            return;
        }
        var centre = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        var half = new Vector2(camera.orthographicSize * ViewAspect, camera.orthographicSize);
        var view = new Bounds2D(centre - half, centre + half);
        foreach (var bucket in buckets)
        {
            var colliders = new List<Collider2D>();
            bucket.GetComponentsInChildren(colliders);
            // A bucket without a shape is judged by where it stands.
            var min = new Vector2(bucket.Transform.Position.X, bucket.Transform.Position.Y);
            var max = min;
            for (int i = 0; i < colliders.Count; i++)
            {
                var b = colliders[i].Bounds;
                min = i == 0 ? b.Min : Vector2.Min(min, b.Min);
                max = i == 0 ? b.Max : Vector2.Max(max, b.Max);
            }
            if (!view.Contains(min) || !view.Contains(max))
                failures.Add($"'{PathOf(bucket)}' spans {Units.Point(min)} to {Units.Point(max)}, outside the camera's 9:16 view " +
                    $"{Units.Point(view.Min)} to {Units.Point(view.Max)}");
        }
    }

    /// <summary>
    /// The bucket is never hidden behind the HUD: its glass (every sprite of the bucket's object)
    /// overlaps no image of the HUD or the skills button in the 9:16 window. A wider window moves
    /// the corner buttons outwards, away from the play area, so 9:16 is where they reach furthest in.
    /// </summary>
    private static void CheckBucketClearOfHud(Runtime runtime, List<string> failures)
    {
        if (runtime.MainCamera is not { } camera) return;
        int width = runtime.Screen.Width, height = runtime.Screen.Height;
        runtime.Screen.Width = (int)MathF.Round(height * ViewAspect);
        try
        {
            UiSystem.For(runtime).Layout();
            var all = SceneObjects.All(runtime);
            var hud = new List<(string Path, Bounds2D World)>();
            foreach (var go in all)
            {
                if (!go.ActiveInHierarchy || go.GetComponent<Image>() is not { IsActiveAndEnabled: true } image || image.color.a <= 0f) continue;
                if (!go.CompareTag(SkillsButtonTag) && RootOf(go).Name != HudRoot) continue;
                if (go.GetComponent<RectTransform>() is not { } rect) continue;
                var screen = rect.ScreenRect;
                var a = camera.ScreenToWorldPoint(new Vector3(screen.Min, 0f));
                var b = camera.ScreenToWorldPoint(new Vector3(screen.Max, 0f));
                hud.Add((PathOf(go), new Bounds2D(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)))));
            }
            foreach (var tagged in all.Where(go => go.CompareTag(BucketTag) && go.ActiveInHierarchy))
            {
                var bucket = RootOf(tagged);
                if (GlassOf(bucket, tagged) is not { } glass) continue;
                foreach (var (path, world) in hud)
                {
                    if (glass.Max.X <= world.Min.X || world.Max.X <= glass.Min.X || glass.Max.Y <= world.Min.Y || world.Max.Y <= glass.Min.Y) continue;
                    failures.Add($"'{PathOf(bucket)}' ({Units.Point(glass.Min)} to {Units.Point(glass.Max)}) is hidden behind '{path}' " +
                        $"({Units.Point(world.Min)} to {Units.Point(world.Max)}) in the 9:16 window: move the bucket clear of the HUD");
                }
            }
        }
        finally
        {
            runtime.Screen.Width = width;
            runtime.Screen.Height = height;
        }
    }

    /// <summary>
    /// The box around every active sprite of the bucket's object and its children and the tagged
    /// object's colliders, or null with neither.
    /// </summary>
    private static Bounds2D? GlassOf(GameObject bucket, GameObject tagged)
    {
        var sprites = new List<SpriteRenderer>();
        bucket.GetComponentsInChildren(sprites);
        var colliders = new List<Collider2D>();
        tagged.GetComponentsInChildren(colliders);
        Bounds2D? box = null;
        foreach (var collider in colliders)
        {
            var b = collider.Bounds;
            box = box is { } had ? new Bounds2D(Vector2.Min(had.Min, b.Min), Vector2.Max(had.Max, b.Max)) : b;
        }
        foreach (var sprite in sprites)
        {
            if (!sprite.GameObject.ActiveInHierarchy || sprite.sprite is null) continue;
            var b = sprite.Bounds;
            box = box is { } had ? new Bounds2D(Vector2.Min(had.Min, b.Min), Vector2.Max(had.Max, b.Max)) : new Bounds2D(b.Min, b.Max);
        }
        return box;
    }

    private static GameObject RootOf(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}
