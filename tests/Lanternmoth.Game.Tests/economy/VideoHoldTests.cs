/*
 * Checks that a video freezes the level beneath it and lets it go afterwards, using shipped levels
 * and a fake ad service. The first two tests register that service before play, show an ad through
 * RewardedAds and compare the clock, objects and music around it. The last one calls PauseMenu
 * directly to check how its two reasons for holding the level combine. A time scale of 0 means
 * held and 1 means running.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;
using Lanternmoth.Testing;

namespace Lanternmoth.Game.Tests.economy;

/// <summary>A video over a level in play: the level stands still under it, as behind the pause card, and carries on after.</summary>
[Collection(SceneSingletons.Name)]
public class VideoHoldTests
{
    private static readonly Vector2 Field = new(2.5f, 3f);

    /// <summary>
    /// The test compares these strings literally. "closed early" has no branch of its own: it
    /// simply skips the reward.
    /// </summary>
    public static TheoryData<string> Endings => new() { "watched and closed", "closed early", "failed to open" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_level_stands_still_while_a_video_is_on_screen(string ending)
    {
        // Assigned inside the prepare callback, which is why it starts as null and is read with a
        // null-forgiving mark later.
        FakeRewardedAdService? ads = null;
        var level = new ShippedLevel("Level05", prepare: rt =>
        {
            // AutoComplete finishes loads without a call from the test, so an ad is ready after
            // the first frames of play.
            ads = new FakeRewardedAdService(rt.MainThread) { AutoComplete = true, AdsOpen = ending != "failed to open" };
            rt.Services.Set<IRewardedAdService>(ads);
        });
        // The press is never released, so the cannon still has a reason to fire while the video is
        // up, and an unchanged shot count means something.
        level.Pointer.Add(10, PointerEventKind.Down, Field);
        level.Play(40);
        Assert.True(RewardedAds.instance!.HasAd);
        Assert.NotNull(level.Rt.FindFirst<CannonBall>());
        var saw = level.Rt.FindFirst<SawMovement>()!.Transform;
        var music = level.Rt.FindAll<AudioSource>().Where(a => a.IsPlaying && a.category == AudioCategory.Music).ToList();
        // Assert.All passes on an empty list, so the music checks below need at least one playing
        // source.
        Assert.NotEmpty(music);

        RewardedAds.instance.ShowRewardedAd(RewardedAds.CoinsReward);
        var ad = ads!.LastAd!;
        level.Play(2);
        if (ending == "failed to open")
        {
            // Nothing to watch: the level never stops.
            Assert.Equal(1f, level.Rt.Time.TimeScale);
            Assert.False(RewardedAds.instance.IsShowing);
            return;
        }

        // Taken once the hold is in effect. The comparison after 60 frames is exact, so even one
        // frame of movement would fail it.
        double time = level.Rt.Time.Time;
        int fired = level.Level.ballsFired;
        var ball = level.Rt.FindFirst<CannonBall>()!.Transform.Position;
        var sawAt = saw.Position;
        level.Play(60);
        Assert.Equal((time, fired), (level.Rt.Time.Time, level.Level.ballsFired));
        Assert.Equal((ball, sawAt), (level.Rt.FindFirst<CannonBall>()!.Transform.Position, saw.Position));
        Assert.All(music, a => Assert.False(a.IsPlaying));
        // The video's own countdown is not the level's, and the pause card stays away.
        Assert.False(level.Find("Menus/Overlay").ActiveSelf);

        // The reward alone does not end the video; Close does, and both endings must bring the
        // level back the same way.
        if (ending == "watched and closed")
        {
            ad.EarnReward();
            level.Play(1);
        }
        ad.Close();
        level.Play(2);
        Assert.Equal(1f, level.Rt.Time.TimeScale);
        Assert.True(level.Level.isPlayable);
        Assert.All(music, a => Assert.True(a.IsPlaying));
        level.Play(30);
        Assert.True(level.Rt.Time.Time > time);
        Assert.NotEqual(sawAt, saw.Position);
    }

    [Fact]
    public void A_life_earned_by_a_video_restarts_the_level_with_its_clock_running()
    {
        FakeRewardedAdService? ads = null;
        var level = new ShippedLevel("Level05", prepare: rt =>
        {
            ads = new FakeRewardedAdService(rt.MainThread) { AutoComplete = true };
            rt.Services.Set<IRewardedAdService>(ads);
        });
        level.Play(10);
        // Kept to show later that the reward really replaced the level.
        var before = level.Level;

        RewardedAds.instance!.ShowRewardedAd(RewardedAds.LifeReward);
        level.Play(2);
        Assert.Equal(0f, level.Rt.Time.TimeScale);
        // The reward reloads the level under the video, which closes on the new one.
        ads!.LastAd!.EarnReward();
        level.Play(3);
        ads.LastAd.Close();
        level.Play(3);

        Assert.NotSame(before, level.Level);
        // The hold began on the old level, so closing the video must still set the clock running
        // for the new one.
        Assert.Equal(1f, level.Rt.Time.TimeScale);
        // Looked up after the reload, since the earlier saw belonged to the replaced level.
        var saw = level.Rt.FindFirst<SawMovement>()!.Transform;
        var at = saw.Position;
        level.Play(30);
        Assert.NotEqual(at, saw.Position);
    }

    [Fact]
    public void The_pause_card_and_a_video_each_hold_the_level_until_both_let_go()
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        var menu = level.Find("Menus").GetComponent<PauseMenu>()!;

        // The video takes hold first and lets go first, so the pause card alone must keep the time
        // scale at 0.
        menu.HoldForVideo();
        menu.Pause();
        menu.ReleaseVideo();
        Assert.Equal(0f, level.Rt.Time.TimeScale);
        menu.Resume();
        Assert.Equal(1f, level.Rt.Time.TimeScale);

        // The reverse order: Resume removes the pause, but the video still holds the level, which
        // must be neither running nor playable until ReleaseVideo.
        menu.Pause();
        menu.HoldForVideo();
        menu.Resume();
        Assert.Equal((0f, false), (level.Rt.Time.TimeScale, level.Level.isPlayable));
        menu.ReleaseVideo();
        Assert.Equal((1f, true), (level.Rt.Time.TimeScale, level.Level.isPlayable));
    }
}
