/*
 * These tests play the destroyer through a loaded level: arm it with the toggle, tap a saw, and
 * watch the count, the stored value, the log and the saw itself. Level adds a saw and an untagged
 * crate to the fixture's scene and steps once, and Menu and Destroyer then reach the live
 * singletons. Taps are queued for coming frames, so they take effect only when the scene is
 * stepped.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.skills;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// the tests read static instances.
/// </summary>
[Collection(SceneSingletons.Name)]
public class DestroyerTests
{
    /// <summary>The shipped saw, right under the cannon's straight-down stream.</summary>
    private static readonly Vector2 SawAt = new(0f, 1f);

    /// <summary>A crate that answers a destroyer as a saw would, but is not tagged "Saw".</summary>
    private static readonly Vector2 CrateAt = new(3f, -3f);

    /// <summary>
    /// The text opens with a comma because it is appended to a list of objects. Static fields are
    /// set in the order they are written, so SawAt and CrateAt must stay above this one or both
    /// pieces would land at the origin.
    /// </summary>
    private static readonly string Pieces = $$"""
        , { "prefab": "Saw", "name": "Cutter", "transform": { "position": [{{SawAt.X}}, {{SawAt.Y}}] } }
        , { "name": "Crate", "transform": { "position": [{{CrateAt.X}}, {{CrateAt.Y}}] },
            "components": [
              { "type": "BoxCollider2D", "size": [1, 1] },
              { "type": "SpriteRenderer", "sprite": "wall_fixed" },
              { "type": "DisableableObject", "spriteRenderer": "Crate", "effectMaterial": "DestroyGlowMaterial" }
            ] }
        """;

    /// <summary>
    /// Read anew at each use, so after a scene reload a test sees the current instance and not one
    /// it kept.
    /// </summary>
    private static SkillsUI Menu => SkillsUI.instance!;

    private static DestroyerSystem Destroyer => DestroyerSystem.instance!;

    private static LevelScene Level()
    {
        var f = new LevelScene(new LevelOptions { ExtraObjects = Pieces }).Load();
        f.Step();
        return f;
    }

    [Fact]
    public void A_tapped_saw_is_spent_at_once_still_cuts_a_ball_and_leaves_a_quarter_second_later()
    {
        var f = Level();
        var saw = f.Find("Cutter");
        var effect = f.Find("Cutter/DestroyEffect");
        Assert.False(effect.ActiveSelf);
        Destroyer.ToggleDestroyerSystem();

        // One ball down the stream; the tap comes when it is about to reach the saw.
        f.Hold(LevelScene.OpenField, 1);
        var ball = f.Rt.FindFirst<CannonBall>()!;
        // Waiting until the ball is within 1.6 above the saw's centre lets it arrive before the
        // removal delay runs out, while leaving it short of the saw at the tap.
        f.StepUntil(() => ball.Transform.Position.Y < SawAt.Y + 1.6f);
        // The press is booked for the next frame, which the single step below plays. The release
        // falls one frame later, so everything checked right after must come from the press alone.
        int tapFrame = f.CurrentFrame + 1;
        f.Down(SawAt, tapFrame);
        f.Up(SawAt, tapFrame + 1);
        f.Step();
        double tappedAt = f.Rt.Time.Time;

        Assert.Equal(0, Menu.destroyersCount);
        // Reading through SimulateKill checks that the spent count was really stored, and not just
        // changed in the running game.
        Assert.Equal("0", ((MemoryPreferences)f.Prefs).SimulateKill().GetString(StoreKeys.Destroyers));
        Assert.False(Destroyer.IsDestroyerEnabled());
        Assert.Contains("Destroyer System Disabled", f.Log.Lines);
        Assert.Equal(1, f.Http.Count("/save/user/data"));
        Assert.True(effect.ActiveInHierarchy);
        Assert.Equal(0, f.Raised("ballHitSaw"));

        double cutAt = -1, goneAt = -1;
        // The loop ends when the saw turns inactive. The one-second limit inside turns a saw that
        // never leaves into a failure and not an endless loop.
        while (goneAt < 0)
        {
            f.Step();
            if (cutAt < 0 && f.Raised("ballHitSaw") == 1)
            {
                cutAt = f.Rt.Time.Time;
                Assert.True(saw.ActiveSelf, "the saw left before the ball reached it");
            }
            if (!saw.ActiveSelf) goneAt = f.Rt.Time.Time;
            Assert.True(f.Rt.Time.Time - tappedAt < 1, "the saw never left");
        }

        Assert.InRange(cutAt - tappedAt, 0, DisableableObject.RemovalDelay);
        // The saw's state is seen once a frame, so it may appear to leave up to one frame late.
        // The millionth absorbs rounding in the summed time.
        Assert.InRange(goneAt - tappedAt, DisableableObject.RemovalDelay - 1e-6, DisableableObject.RemovalDelay + LevelScene.Frame + 1e-6);
        Assert.Equal(1, f.Level.ballsDestroyed);
    }

    public static TheoryData<string, Vector2, bool> TapsThatDoNothing => new()
    {
        { "a saw while disarmed", SawAt, false },
        { "an obstacle not tagged Saw while armed", CrateAt, true },
    };

    [Theory]
    [MemberData(nameof(TapsThatDoNothing))]
    public void A_tap_that_is_not_on_an_armed_saw_removes_nothing(string what, Vector2 at, bool armed)
    {
        var f = Level();
        if (armed) Destroyer.ToggleDestroyerSystem();

        f.Tap(at);
        // Twenty frames are enough for a real removal, as the restart test shows, so a piece that
        // is still active was not being removed.
        f.Step(20);

        Assert.True(f.Find("Cutter").ActiveSelf, what);
        Assert.True(f.Find("Crate").ActiveSelf, what);
        Assert.Equal(armed, Destroyer.isDestroyerEnabled);
        Assert.Equal(1, Menu.destroyersCount);
    }

    [Fact]
    public void With_no_destroyer_left_the_toggle_opens_the_popup_and_the_mode_stays()
    {
        var f = Level();
        Menu.destroyersCount = 0;

        Destroyer.ToggleDestroyerSystem();

        Assert.False(Destroyer.isDestroyerEnabled);
        Assert.True(f.Find("Panels/BuyDestroyer").ActiveSelf);
        Assert.Equal("Not enough destroyers", f.Log.Lines.Last());
    }

    [Fact]
    public void Armed_the_saws_glow_and_say_so_every_frame_and_disarmed_they_do_not()
    {
        var f = Level();
        var saw = f.Find("Cutter").GetComponent<DisableableObject>()!;
        var blade = saw.spriteRenderer!;
        // Taken before arming, as the material the blade must return to once disarmed.
        var plain = blade.material;

        Destroyer.ToggleDestroyerSystem();
        int before = f.Log.Lines.Count();
        f.Step(3);
        var armed = f.Log.Lines.Skip(before).ToList();

        Assert.Same(saw.effectMaterial, blade.material);
        Assert.Equal("DestroyGlowMaterial", blade.material!.Name);
        Assert.True(f.Find("Skills/ObstacleRemoveText").ActiveSelf);
        // The saw glows; the crate, armed or not, keeps its own material and asks for no caption.
        Assert.Equal(3, armed.Count(l => l == "effect material"));
        // Each of the two pieces logs one line per frame. Armed, that is three from the saw and
        // three from the crate; disarmed, both log the default line, giving 3 × 2 = 6 below.
        Assert.Equal(3, armed.Count(l => l == "default materal"));

        Destroyer.ToggleDestroyerSystem();
        before = f.Log.Lines.Count();
        f.Step(3);

        Assert.Same(plain, blade.material);
        Assert.False(f.Find("Skills/ObstacleRemoveText").ActiveSelf);
        Assert.Equal(6, f.Log.Lines.Skip(before).Count(l => l == "default materal"));
    }

    [Fact]
    public void A_level_restart_brings_the_saw_back_and_keeps_the_destroyer_spent()
    {
        var f = Level();
        Destroyer.ToggleDestroyerSystem();
        f.Tap(SawAt);
        f.Step(20);
        Assert.False(f.Find("Cutter").ActiveSelf);

        // The reload must restore the scene's objects but not the stored count, so the saw returns
        // while the destroyer stays at 0.
        f.Flow.ReloadCurrentScene();
        f.Step(2);

        Assert.True(f.Find("Cutter").ActiveSelf);
        Assert.False(f.Find("Cutter/DestroyEffect").ActiveSelf);
        Assert.False(Destroyer.isDestroyerEnabled);
        Assert.Equal("0", f.Prefs.GetString(StoreKeys.Destroyers));
        Assert.Equal(0, Menu.destroyersCount);
    }
}
