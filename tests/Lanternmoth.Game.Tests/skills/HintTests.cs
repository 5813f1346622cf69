/*
 * These tests cover the hint from arming to landing: the toggle arms it, a tap on a marked piece
 * spends it, and the piece glides to its solved pose and snaps there. Level loads the fixture with
 * one extra wall that starts 3 units from its solved place, and Piece fetches its HintableObject.
 * Presses are queued by frame number and act when the scene is stepped, so most tests toggle,
 * step, tap and then check. Two tests build their own level, one with a pipe and one that can be
 * decided by a single ball.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.skills;

[Collection(SceneSingletons.Name)]
public class HintTests
{
    /// <summary>
    /// The glide test steps the runtime by exactly this, because the share of the distance covered
    /// per frame is checked as a fixed twelfth.
    /// </summary>
    private const double Sixtieth = 1.0 / 60.0;

    /// <summary>Where the marked wall starts: 3 units left of its solved place, clear of the fixture's own pieces.</summary>
    private static readonly Vector2 SliderAt = new(-1f, 3.6f);

    /// <summary>
    /// Must agree with perfectLocalPosition in the Slider text below, or the glide would end
    /// somewhere the tests do not expect.
    /// </summary>
    private static readonly Vector3 Solved = new(2f, 3.6f, 0f);

    // A wall from the shipped prefab (collider, sprite, hint glow), marked with its solved pose.
    private static readonly string Slider = $$"""
        , { "prefab": "MovableWall", "name": "Slider", "transform": { "position": [{{SliderAt.X}}, {{SliderAt.Y}}] },
            "components": [
              { "type": "WallMovementLimiter", "minRange": 4, "maxRange": 4 },
              { "type": "HintableObject", "perfectLocalPosition": [2, 3.6], "perfectLocalRotation": 0 }
            ] }
        """;

    private static SkillsUI Menu => SkillsUI.instance!;

    private static HintSystem Hints => HintSystem.instance!;

    /// <summary>
    /// A given count is stored before Load, so it is already there when the scene starts. With null
    /// the fixture's own count applies, which the tests expect to be 1.
    /// </summary>
    private static LevelScene Level(string? hints = null)
    {
        var f = new LevelScene(new LevelOptions { ExtraObjects = Slider });
        if (hints is not null) f.Prefs.SetString(StoreKeys.Hints, hints);
        f.Load();
        f.Step();
        return f;
    }

    private static HintableObject Piece(LevelScene f) => f.Find("Slider").GetComponent<HintableObject>()!;

    [Fact]
    public void With_no_hint_left_the_toggle_opens_the_popup_and_leaves_the_mode_as_it_was()
    {
        var f = Level();
        // Armed first, so that "unchanged" means still on. An ordinary second toggle would disarm,
        // and only the empty count makes it open the popup.
        Hints.ToggleHintSystem();
        Menu.hintsCount = 0;

        Hints.ToggleHintSystem();

        Assert.True(Hints.isHintSystemEnabled);
        Assert.True(f.Find("Panels/BuyHint").ActiveSelf);
        Assert.Equal("Not enough hints", f.Log.Lines.Last());
    }

    [Fact]
    public void Toggling_twice_arms_then_disarms_and_spends_nothing()
    {
        var f = Level();

        Hints.ToggleHintSystem();
        Assert.True(Hints.IsHintSystemEnabled());
        // The caption is checked after a step, since it follows the mode during the frame and not
        // within the toggle call.
        f.Step();
        Assert.True(f.Find("Skills/HintText").ActiveSelf);
        Hints.ToggleHintSystem();
        f.Step();

        Assert.False(Hints.IsHintSystemEnabled());
        Assert.False(f.Find("Skills/HintText").ActiveSelf);
        Assert.Equal(1, Menu.hintsCount);
        Assert.Equal("1", f.Prefs.GetString(StoreKeys.Hints));
        Assert.False(f.Find("Panels/BuyHint").ActiveSelf);
        // Comparing the whole filtered list also fixes the order and shows that neither line was
        // logged twice.
        Assert.Equal(["Hint System Enabled", "Hint System Disabled"], f.Log.Lines.Where(l => l.StartsWith("Hint System", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tap_on_a_piece_3_units_away_spends_the_hint_and_it_glides_a_twelfth_of_the_rest_a_frame_then_lands_exactly()
    {
        var f = Level();
        var piece = Piece(f);
        var renderer = piece.spriteRenderer!;
        // Kept while the hint is disarmed, to check later that spending the hint takes the glow
        // away at once.
        var plain = renderer.material;
        Hints.ToggleHintSystem();
        f.Rt.Step(Sixtieth);
        Assert.Same(piece.effectMaterial, renderer.material);
        Assert.NotNull(piece.effectMaterial);

        int tapFrame = f.CurrentFrame + 1;
        f.Down(SliderAt, tapFrame);
        f.Up(SliderAt, tapFrame + 1);
        f.Rt.Step(Sixtieth);

        // All in the tap's frame: spent in memory and on disk, disarmed, uploaded, and the first step taken.
        Assert.Equal(0, Menu.hintsCount);
        Assert.Equal("0", ((MemoryPreferences)f.Prefs).SimulateKill().GetString(StoreKeys.Hints));
        Assert.False(Hints.isHintSystemEnabled);
        Assert.Contains("Hints: 0", f.Log.Lines);
        Assert.Equal(1, f.Http.Count("/save/user/data"));
        Assert.Same(plain, renderer.material);

        var t = piece.Transform;
        float rest = Vector3.Distance(t.LocalPosition, Solved);
        // The tap's own frame already moves the piece by a twelfth: 3 × 11/12 = 2.75.
        Assert.InRange(rest, 2.5f, 3f);
        // Counts only the frames after the tap's own. Shrinking 3 to 0.01 by 11/12 a frame takes
        // about 65.6 frames, so roughly 65 remain, which the range at the end allows for.
        int frames = 0;
        while (!piece.IsPositionAndRotationExact())
        {
            f.Rt.Step(Sixtieth);
            float now = Vector3.Distance(t.LocalPosition, Solved);
            // The final snap drops the distance straight to 0, so that frame is exempt from the
            // ratio.
            if (now > 0f) Assert.Equal(rest * 11f / 12f, now, 4);
            rest = now;
            Assert.True(++frames < 200, "the glide never ended");
        }
        Assert.Equal(Solved, t.LocalPosition);
        Assert.Equal(piece.perfectLocalRotation, t.LocalRotation);
        // The snap closes the last hundredth: ln(0.01 / 3) / ln(11 / 12) frames, give or take one.
        Assert.InRange(frames, 62, 68);
    }

    [Fact]
    public void A_tap_on_a_piece_already_in_place_does_nothing()
    {
        var f = Level();
        var piece = Piece(f);
        // Placed by hand, with the turn already right, so the armed hint has nothing to offer: no
        // glow, no caption and no charge.
        piece.Transform.LocalPosition = Solved;
        Hints.ToggleHintSystem();
        f.Step();
        Assert.NotSame(piece.effectMaterial, piece.spriteRenderer!.material);

        f.Tap(new Vector2(Solved.X, Solved.Y));

        Assert.True(Hints.isHintSystemEnabled);
        Assert.Equal(1, Menu.hintsCount);
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Hints: ", StringComparison.Ordinal));
        Assert.False(f.Find("Skills/HintText").ActiveSelf);
    }

    /// <summary>
    /// Both rows are close enough to snap yet not counted as exact. In the second the offset is
    /// √(0.007² + 0.006²) ≈ 0.0092, under the hundredth, and the turn is 0.08 degrees.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion> NearlyThere => new()
    {
        // The same turn written as the negated quaternion is not "exact": it glows until a hint snaps it.
        { "negated quaternion", Vector3.Zero, new Quaternion(-0f, -0f, -0f, -1f) },
        { "within a hundredth and a tenth of a degree", new Vector3(0.007f, -0.006f, 0f), MathX.FromZ(0.08f) },
    };

    [Theory]
    [MemberData(nameof(NearlyThere))]
    public void A_piece_a_hair_away_glows_and_snaps_exactly_in_the_tap_frame(string what, Vector3 offset, Quaternion rotation)
    {
        var f = Level();
        var piece = Piece(f);
        piece.Transform.LocalPosition = Solved + offset;
        piece.Transform.LocalRotation = rotation;
        Assert.False(piece.IsPositionAndRotationExact(), what);
        Hints.ToggleHintSystem();
        f.Step();
        Assert.Same(piece.effectMaterial, piece.spriteRenderer!.material);

        int tapFrame = f.CurrentFrame + 1;
        f.Down(new Vector2(Solved.X, Solved.Y), tapFrame);
        f.Up(new Vector2(Solved.X, Solved.Y), tapFrame + 1);
        // A single step has to do it all: spend the hint and put the piece on its pose, with no
        // glide frames after it.
        f.Step();

        Assert.True(piece.IsPositionAndRotationExact(), what);
        Assert.Equal(Solved, piece.Transform.LocalPosition);
        Assert.Equal(0, Menu.hintsCount);
    }

    /// <summary>
    /// The hint is marked on the tube, but the glow is looked for on the handle's knob and the tap
    /// goes to the handle, so both must find their way to the tube's HintableObject.
    /// </summary>
    [Fact]
    public void A_pipe_takes_its_hint_through_the_handle_that_turns_it()
    {
        var f = new LevelScene(new LevelOptions
        {
            ExtraObjects = """
                , { "prefab": "Pipe", "name": "Pipe", "transform": { "position": [-3, -3] },
                    "children": [{ "name": "Tube", "components": [{ "type": "HintableObject", "perfectLocalRotation": 90 }] }] }
                """,
        }).Load();
        f.Step();
        var tube = f.Find("Pipe/Tube").GetComponent<HintableObject>()!;
        var knob = f.Find("Pipe/Handle/Knob").GetComponent<SpriteRenderer>()!;
        Hints.ToggleHintSystem();
        f.Step();
        Assert.Same(tube.effectMaterial, knob.material);

        var handle = f.Find("Pipe/Handle").Transform.Position;
        f.Tap(new Vector2(handle.X, handle.Y));
        // The cap of 200 frames bounds the wait if the tube never reaches its pose.
        f.StepUntil(tube.IsPositionAndRotationExact, 200);
        // "Exact" lets a sixth of a degree through; the glide's snap lands on the pose itself a step later.
        f.Step();

        Assert.Equal(0, Menu.hintsCount);
        Assert.Equal(90f, f.Find("Pipe/Tube").Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Disarmed_every_piece_draws_its_own_material_and_keeps_the_caption_hidden()
    {
        var f = Level();
        var piece = Piece(f);
        var plain = piece.spriteRenderer!.material;
        // Switched on by hand, so the check below proves that a disarmed frame hides the caption
        // and does not merely find it hidden.
        f.Find("Skills/HintText").SetActive(true);

        f.Step();

        Assert.Same(plain, piece.spriteRenderer.material);
        Assert.Same(plain, piece.defaultMaterial);
        Assert.False(f.Find("Skills/HintText").ActiveSelf);
    }

    [Theory]
    // the level's end: balls into the bucket (of the one shot the fixture allows)
    [InlineData(0)]
    [InlineData(1)]
    public void A_decided_level_disarms_the_hint_and_takes_its_caption_away(int inBucket)
    {
        // With one ball allowed and the first star at 1, a single catch decides between the two
        // endings: 1 in the bucket reaches a star, 0 does not.
        var f = new LevelScene(new LevelOptions { ExtraObjects = Slider, MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 }).Load();
        f.Step();
        Hints.ToggleHintSystem();
        f.Step();
        Assert.True(f.Find("Skills/HintText").ActiveSelf);

        // The events are raised directly in the order of a real shot: fired, caught if at all,
        // then destroyed. No ball has to fly, and the level is decided once its only ball is gone.
        f.Channel("OnBallsFire").Raise();
        for (int i = 0; i < inBucket; i++) f.Channel("candyFill").Raise();
        f.Channel("ballsDestroyed").Raise();
        f.Step();

        Assert.True(f.Level.isLevelCompleted || f.Level.IsLevelFailed);
        Assert.False(Hints.IsHintSystemEnabled());
        Assert.False(f.Find("Skills/HintText").ActiveSelf);
    }
}
