/*
 * Runs the skills menu inside a whole level scene: how its start fills the store and reads the
 * counts, how it opens and folds, how it switches firing off and on, and what its item buttons set
 * off. A test seeds the store before Load when the held counts matter, steps once so the start
 * runs, then taps the skills button or calls ToggleMenu. Where item positions matter it waits
 * TweensDone frames before it looks or taps. Results are read from the live SkillsUI, the scene's
 * objects, the store and the log.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.skills;

[Collection(SceneSingletons.Name)]
public class SkillsMenuTests
{
    private const string Main = "Skills/Menu/Main";
    private const string HintItem = "Skills/Menu/Hint";
    private const string DestroyerItem = "Skills/Menu/Destroyer";
    private const string PathItem = "Skills/Menu/PathPrediction";

    /// <summary>Long enough for every tween of the template's menu to end, at the scene's 1/32 s frames.</summary>
    private const int TweensDone = 20;

    private static SkillsUI Menu => SkillsUI.instance ?? throw new InvalidOperationException("no live skills menu");

    /// <summary>What the store holds before the level starts (null: the key is absent) and what the start leaves.</summary>
    public sealed record StartCase(string Name, string? Hints, string? Destroyers, string? Paths, string? HintsAfter, string? DestroyersAfter,
        string? PathsAfter, int[] Counts, string[] IntLines, bool Flushed)
    {
        /// <summary>
        /// The test runner shows this text for the case, so a failure carries the case's name and
        /// not the record's full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<StartCase> StartCases => new()
    {
        new("first launch", null, null, null, "1", "1", "1", [1, 1, 1], [], Flushed: true),
        new("a stored hint count", "4", "2", "0", "4", "2", "0", [4, 2, 0], ["Int: 4"], Flushed: false),
        new("empty text counts as never set", "", "3", "", "1", "3", "1", [1, 3, 1], [], Flushed: true),
        // Only a backend copy can hold such text: the start stops at that key and writes nothing after it.
        new("a count that is not a number", "3", "lots", null, "3", "lots", null, [3, 0, 0], ["Int: 3"], Flushed: false),
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_start_fills_in_unset_counts_with_one_and_reads_them_all(StartCase c)
    {
        var f = new LevelScene();
        // A null leaves the key absent, which the first launch needs; the flush below puts this
        // seed on disk, so the later kill check tells the start's own writes from it.
        Set(f.Prefs, StoreKeys.Hints, c.Hints);
        Set(f.Prefs, StoreKeys.Destroyers, c.Destroyers);
        Set(f.Prefs, StoreKeys.PathPredictions, c.Paths);
        f.Prefs.Flush();
        f.Load();
        f.Step();

        Assert.Equal(c.HintsAfter, Read(f.Prefs, StoreKeys.Hints));
        Assert.Equal(c.DestroyersAfter, Read(f.Prefs, StoreKeys.Destroyers));
        Assert.Equal(c.PathsAfter, Read(f.Prefs, StoreKeys.PathPredictions));
        Assert.Equal(c.Counts, new[] { Menu.hintsCount, Menu.destroyersCount, Menu.pathPredictionsCount });
        Assert.Equal(c.IntLines, f.Log.Lines.Where(l => l.StartsWith("Int: ", StringComparison.Ordinal)).ToArray());
        // What a kill right now would keep: the start's writes reached the disk only if it flushed.
        var kept = ((MemoryPreferences)f.Prefs).SimulateKill();
        // Not flushed means the disk still holds the seed. On a first launch the seed is null and
        // the kept value is 1, which only a flush can give.
        Assert.Equal(c.Flushed ? c.HintsAfter : c.Hints, Read(kept, StoreKeys.Hints));
        Assert.Equal(c.Flushed ? c.PathsAfter : c.Paths, Read(kept, StoreKeys.PathPredictions));
    }

    [Fact]
    public void Opening_fans_the_items_out_by_the_spacing_and_closing_folds_them_back_onto_the_main_button()
    {
        var f = new LevelScene(new LevelOptions
        {
            ExtraObjects = """, { "override": "Skills/Menu", "components": [{ "type": "SkillsUI", "spacing": [0, 120] }] }""",
        }).Load();
        f.Step();
        var main = f.Find(Main).Transform.Position;
        var items = new[] { HintItem, DestroyerItem, PathItem }.Select(p => f.Find(p).Transform).ToArray();
        Assert.All(items, t => Assert.Equal(main, t.Position));
        // The items took their places before the main button moved last, to draw over them.
        Assert.Equal([0, 1, 2], Menu.items.Select(i => i!.index));
        Assert.Equal(3, f.Find(Main).Transform.GetSiblingIndex());

        f.Tap(LevelScene.OnSkillsButton);
        // 20 frames of 1/32 s make 0.625 s; the positions and alphas below are compared as end
        // values, so a tween still running would fail them.
        f.Step(TweensDone);

        Assert.True(Menu.isExpanded);
        Assert.Equal(3, Menu.itemsCount);
        for (int k = 0; k < items.Length; k++)
        {
            // Item k stands k + 1 spacings from the main button: 120, 240 and 360 up, with no
            // change in x.
            Assert.Equal(main + new Vector3(0, 120 * (k + 1), 0), items[k].Position);
            Assert.Equal(1f, Menu.items[k]!.img!.Alpha);
            Assert.True(Menu.texts[k]!.ActiveSelf);
        }
        // Drawn where the player sees them: each a spacing's worth of canvas higher than the last.
        float scale = f.Find("Skills").GetComponent<Canvas>()!.ScaleFactor;
        var mainOnScreen = f.Find(Main).GetComponent<RectTransform>()!.ScreenRect.Center;
        // The last item is 3 times 120 = 360 canvas units up; the scale turns that into screen
        // units, and the 2 allows for rounding by comparing two decimals.
        Assert.Equal(mainOnScreen.Y + 360 * scale, f.Find(PathItem).GetComponent<RectTransform>()!.ScreenRect.Center.Y, 2);
        Assert.InRange(Menu.mainPanel!.Alpha, SkillsUI.BackdropAlpha - 1e-4f, SkillsUI.BackdropAlpha + 1e-4f);
        Assert.Contains("hint: 1 destroyers: 1 path predictions: 1", f.Log.Lines);

        f.Tap(LevelScene.OnSkillsButton);
        f.Step(TweensDone);

        Assert.False(Menu.isExpanded);
        Assert.All(items, t => Assert.Equal(main, t.Position));
        Assert.All(Menu.items, i => Assert.Equal(0f, i!.img!.Alpha));
        Assert.All(Menu.texts, t => Assert.False(t!.ActiveSelf));
        Assert.Equal(0f, Menu.mainPanel!.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_stops_firing_and_closing_allows_it_whatever_the_flag_held(bool playableBefore)
    {
        var f = new LevelScene().Load();
        f.Step();
        // Both starting values end the same, which shows that the toggle sets the flag from the
        // menu's state and does not flip it.
        f.Level.isPlayable = playableBefore;

        f.Tap(LevelScene.OnSkillsButton);
        Assert.False(f.Level.isPlayable);
        f.Hold(LevelScene.OpenField, 10);
        Assert.Equal(0, f.Level.ballsFired);

        f.Tap(LevelScene.OnSkillsButton);
        Assert.True(f.Level.isPlayable);
        // A moment later: a press right on the heels of the button's is a double-click's second.
        f.Step(16);
        f.Hold(LevelScene.OpenField, 10);
        Assert.True(f.Level.ballsFired > 0);
    }

    [Fact]
    public void Closing_the_menu_does_not_lift_the_lives_gate()
    {
        var f = new LevelScene(new LevelOptions { Lives = 0 }).Load();
        f.Step();

        // The life popup covers the level, so the menu is worked from code here.
        Menu.ToggleMenu();
        // The second toggle closes the menu, which sets isPlayable to true even with no lives.
        Menu.ToggleMenu();

        Assert.True(f.Level.isPlayable);
        // With the popup gone the hold can reach the field, so no ball fired means the lives gate
        // held and not that the popup took the press.
        f.Find("Panels/BuyLife").SetActive(false);
        f.Hold(LevelScene.OpenField, 10);
        Assert.Equal(0, f.Level.ballsFired);
    }

    [Fact]
    public void The_hint_button_with_no_hint_left_opens_the_hint_popup_and_closes_the_menu()
    {
        var f = new LevelScene();
        // A stored 0 is a real count and stays; an absent key would be filled in with 1 and the
        // popup would not open.
        f.Prefs.SetString(StoreKeys.Hints, "0");
        f.Load();
        f.Step();

        f.Tap(LevelScene.OnSkillsButton);
        f.Step(TweensDone);
        // OnUi is asked only after the tweens, because the item's place on screen changes while
        // the menu opens.
        f.Tap(f.OnUi(HintItem));

        Assert.Contains("Not enough hints", f.Log.Lines);
        Assert.True(f.Find("Panels/BuyHint").ActiveSelf);
        Assert.False(Menu.isExpanded);
        Assert.True(f.Level.isPlayable);
        Assert.False(HintSystem.instance!.isHintSystemEnabled);
    }

    /// <summary>
    /// Each item with a line its handler logs. The path line ends in 1 because the store starts
    /// empty and the start fills each count with one.
    /// </summary>
    public static TheoryData<string, string> OtherItems => new()
    {
        { DestroyerItem, "Destroyer System Enabled" },
        { PathItem, "Path Prediction before: 1" },
    };

    [Theory]
    [MemberData(nameof(OtherItems))]
    public void The_other_buttons_run_what_the_scene_binds_to_them_and_close_the_menu(string item, string line)
    {
        // A saw the destroyer can take out: with none the destroyer says so and arms nothing.
        var f = new LevelScene(new LevelOptions { ExtraObjects = """, { "prefab": "Saw", "name": "Cutter", "transform": { "position": [3, -3] } }""" }).Load();
        f.Step();

        f.Tap(LevelScene.OnSkillsButton);
        f.Step(TweensDone);
        f.Tap(f.OnUi(item));

        Assert.Contains(line, f.Log.Lines);
        Assert.False(Menu.isExpanded);
        Assert.False(HintSystem.instance!.isHintSystemEnabled);
        Assert.DoesNotContain("Not enough hints", f.Log.Lines);
    }

    [Fact]
    public void A_count_bought_while_the_menu_is_closed_shows_at_its_next_opening()
    {
        var f = new LevelScene().Load();
        f.Step();

        f.Prefs.SetString(StoreKeys.Hints, "5");
        // The steps give the menu time to pick the 5 up if it read the store every frame; it must
        // still show the count from its start.
        f.Step(5);
        Assert.Equal(1, Menu.hintsCount);

        f.Tap(LevelScene.OnSkillsButton);
        Assert.Equal(5, Menu.hintsCount);
        Assert.Equal("5", Menu.hintCounter!.text);
        Assert.Contains("Update skills count5 1 1", f.Log.Lines);
    }

    private static void Set(IPreferences prefs, string key, string? value)
    {
        if (value is not null) prefs.SetString(key, value);
    }

    /// <summary>
    /// Null means the key is absent, so an absent key and stored empty text compare as different.
    /// </summary>
    private static string? Read(IPreferences prefs, string key) => prefs.HasKey(key) ? prefs.GetString(key) : null;
}
