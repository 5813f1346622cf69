/*
 * Checks that each row of the settings card changes its own stored value and shows it, and that
 * the values take effect in the level. Tests reach the rows by tapping the open card, by calling
 * Toggle on the row or by pressing the mute key, then read the level's Prefs, the switch label or
 * the object that the setting governs. Settings are kept as the integers 0 and 1 under fixed keys,
 * and one test swaps in a SQLite store on disk to see them outlive it.
 */
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.menus;

/// <summary>The settings card's rows: each switches exactly its own setting, kept in the store.</summary>
[Collection(SceneSingletons.Name)]
public class SettingsTests
{
    /// <summary>
    /// Stands in for a window: it starts windowed and remembers the last mode asked for.
    /// </summary>
    private sealed class FakeWindow : IWindowMode
    {
        public bool IsFullscreen { get; private set; }

        public void SetFullscreen(bool on) => IsFullscreen = on;
    }

    public static TheoryData<string, string> Rows => new()
    {
        { "Music", "music_on" },
        { "Sound", "sound_on" },
        { "ToggleToFire", "ToggleToFire" },
        { "ReducedMotion", "ReducedMotion" },
    };

    /// <summary>
    /// The order matters: the store test compares the values read in this order with 0, 0, 1, 1.
    /// </summary>
    private static readonly string[] Keys = ["music_on", "sound_on", "ToggleToFire", "ReducedMotion"];

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_flips_its_own_setting_only_and_shows_it(string row, string key)
    {
        var level = new ShippedLevel("Level01");
        level.Play(3);
        var menu = level.Find("Menus").GetComponent<PauseMenu>()!;
        menu.Pause();
        menu.ShowSettings();
        level.Play(30);
        // All four values are noted before the tap, so the loop can demand 1 - before for the
        // tapped key and no change for the rest. With music at 1, tapping Music must give 0.
        var before = Keys.ToDictionary(k => k, k => level.Rt.Prefs.GetInt(k));

        level.Tap($"Menus/Overlay/Settings/{row}");

        foreach (var k in Keys)
            Assert.Equal(k == key ? 1 - before[k] : before[k], level.Rt.Prefs.GetInt(k));
        var label = level.Find($"Menus/Overlay/Settings/{row}/Switch/Label").GetComponent<Text>()!.text;
        Assert.Equal(level.Rt.Prefs.GetInt(key) == 1 ? "On" : "Off", label);
    }

    [Fact]
    public void The_switches_start_on_and_every_setting_survives_a_restart_of_the_store()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternmoth-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (var prefs = new SqlitePreferences(folder, e => Assert.Fail(e)))
        {
            var level = new ShippedLevel("Level01", prepare: rt =>
            {
                // Copies these times out of the level's own store before that store is replaced;
                // after the assignment below, rt.Prefs would already be the new, empty one.
                foreach (var key in new[] { "LastRewardOpenTime", "LastSpinOpenTime" }) prefs.SetString(key, rt.Prefs.GetString(key));
                prefs.SetInt("Life", 3);
                rt.Prefs = prefs;
            });
            level.Play(2);
            // The test wrote neither key, so both ones come from the game's own start.
            Assert.Equal((1, 1), (prefs.GetInt("music_on"), prefs.GetInt("sound_on")));
            foreach (var row in new[] { "Music", "Sound", "ToggleToFire", "ReducedMotion" })
                level.Find($"Menus/Overlay/Settings/{row}").GetComponent<SettingToggle>()!.Toggle();
        }
        // A second instance on the same folder sees only what reached the disk. One toggle each
        // takes music and sound from 1 to 0, and the other two to 1.
        using (var reopened = new SqlitePreferences(folder, e => Assert.Fail(e)))
            Assert.Equal([0, 0, 1, 1], Keys.Select(k => reopened.GetInt(k)));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Fullscreen_goes_through_the_window_and_shows_off_where_there_is_none()
    {
        var level = new ShippedLevel("Level01");
        level.Play(2);
        var row = level.Find("Menus/Overlay/Settings/Fullscreen").GetComponent<SettingToggle>()!;
        // No window service has been set yet, so the toggle has nothing to act on and the row must
        // stay off.
        row.Toggle();
        Assert.False(row.IsOn);

        var window = new FakeWindow();
        // The service is added after the row was created, so the row has to look it up when it is
        // used and not keep an earlier result.
        level.Rt.Services.Set<IWindowMode>(window);
        row.Toggle();
        Assert.True(window.IsFullscreen);
        Assert.True(row.IsOn);
    }

    [Fact]
    public void Reduced_motion_keeps_the_confetti_from_bursting()
    {
        var level = new ShippedLevel("Level01", prepare: rt => rt.Prefs.SetInt("ReducedMotion", 1));
        level.Play(2);
        var confetti = level.Level.confettiParticle!;
        // Activating the object is what would start the burst; ten frames then give particles time
        // to appear.
        confetti.GameObject.SetActive(true);
        level.Play(10);
        Assert.Equal(0, confetti.ParticleCount);
    }

    [Fact]
    public void The_mute_key_turns_music_and_sound_off_together_and_the_open_settings_show_it()
    {
        // Starts from a mixed state to show the key's rule: music 1 and sound 0 become 0 and 0,
        // and the next press makes them 1 and 1. The sound setting from before muting is not
        // brought back.
        var level = new ShippedLevel("Level01", prepare: rt => rt.Prefs.SetInt("sound_on", 0));
        level.Play(2);
        var menu = level.Find("Menus").GetComponent<PauseMenu>()!;
        menu.Pause();
        menu.ShowSettings();
        level.Play(2);
        // Music still on: M turns everything off.
        level.Pointer.AddKey(level.Rt.Time.FrameCount + 1, Key.M, down: true);
        level.Play(2);
        Assert.Equal((0, 0), (level.Rt.Prefs.GetInt("music_on"), level.Rt.Prefs.GetInt("sound_on")));
        Assert.Equal("Off", level.Find("Menus/Overlay/Settings/Music/Switch/Label").GetComponent<Text>()!.text);
        // The key must come up first, or the second down would not be a new press.
        level.Pointer.AddKey(level.Rt.Time.FrameCount + 1, Key.M, down: false);
        level.Pointer.AddKey(level.Rt.Time.FrameCount + 2, Key.M, down: true);
        level.Play(3);
        Assert.Equal((1, 1), (level.Rt.Prefs.GetInt("music_on"), level.Rt.Prefs.GetInt("sound_on")));
        Assert.Equal("On", level.Find("Menus/Overlay/Settings/Sound/Switch/Label").GetComponent<Text>()!.text);
    }
}
