/*
 * Opens the level select from the pause menu or the finished screen and checks its tiles, its star
 * total and what a pick loads. OpenLevels stores the progress, loads the scene and taps its way to
 * the panel, so most tests begin with the select already showing. Scene number and level number
 * agree because the boot scene takes index 0 of the scene list.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.Content;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.menus;

/// <summary>The level select in a shipped level: which levels are open, their stars, and what picking one loads.</summary>
[Collection(SceneSingletons.Name)]
public class LevelSelectTests
{
    /// <summary>
    /// Progress is stored in the prepare step, before the scene loads. Each tap aims at the centre
    /// of the element's current rectangle, so 30 frames are played after every card change to let
    /// it come to rest.
    /// </summary>
    private static (ShippedLevel Level, LevelSelectPanel Panel) OpenLevels(string scene, int reached, params (int Level, int Stars)[] stars)
    {
        var level = new ShippedLevel(scene, prepare: rt =>
        {
            rt.Prefs.SetInt(StoreKeys.ReachedLevel, reached);
            foreach (var (l, s) in stars) rt.Prefs.SetInt(LevelStars.Key(l), s);
        });
        level.Play(3);
        level.Find("Menus").GetComponent<PauseMenu>()!.Pause();
        // The card slides in first.
        level.Play(30);
        level.Tap("Menus/Overlay/Pause/Levels");
        level.Play(30);
        return (level, level.Find("Menus/Overlay/Levels").GetComponent<LevelSelectPanel>()!);
    }

    /// <summary>
    /// The rows set the rules against each other: stars on 6 open 7 although the reached level is
    /// 2, and playing Level03 opens 3 although it is 1. A reached level of 100 opens nothing extra
    /// without a star, while 40 with level 1 won opens all. An empty open list stands for all
    /// levels.
    /// </summary>
    public static TheoryData<string, int, int[], int[]> Reach => new()
    {
        // scene, stored reached level, the levels holding stars, the open levels
        { "Level01", 0, [], [1] },
        { "Level01", 100, [], [1] },
        // Won, then the game closed on the win panel before "Next": the next level is open.
        { "Level01", 0, [1], [1, 2] },
        { "Level01", 4, [1], [1, 2, 3, 4] },
        { "Level03", 1, [1], [1, 2, 3] },
        { "Level02", 2, [1, 6], [1, 2, 3, 4, 5, 6, 7] },
        // Past the last level, or the last level won: every level is open.
        { "Level01", 40, [1], [] },
        { "Level01", 1, [1, 20], [] },
    };

    [Theory]
    [MemberData(nameof(Reach))]
    public void Levels_up_to_the_reached_one_are_open_with_their_best_stars_and_the_rest_locked(string scene, int reached, int[] starred, int[] open)
    {
        int levels = ShippedContent.Levels.Count;
        // The last row's second starred level stands for the last one, however many there are.
        var stars = starred.Select(l => (l == 20 ? levels : l, 3)).ToArray();
        var (_, panel) = OpenLevels(scene, reached, stars);
        if (open.Length == 0) open = Enumerable.Range(1, levels).ToArray();

        Assert.Equal(levels, panel.Tiles.Count);
        Assert.Equal(open, panel.Tiles.Where(t => !t.Locked).Select(t => t.Level));
        // Every starred level is stored with three stars, so the first tile shows either three or
        // none.
        Assert.Equal(starred.Contains(1) ? 3 : 0, panel.Tiles[0].Stars);
        Assert.All(panel.Tiles.Where(t => t.Locked), t => Assert.False(t.GetComponent<Button>()!.interactable));
        Assert.True(panel.Tiles[^1].lockIcon!.ActiveSelf == panel.Tiles[^1].Locked);
        // Stars on 1 and 6 read as 6 out of three times the number of levels.
        Assert.Equal($"{3 * starred.Length} / {3 * levels}", panel.starsText!.text);
    }

    [Fact]
    public void Picking_an_open_level_loads_it_through_the_scene_flow_with_the_clock_running()
    {
        var (level, _) = OpenLevels("Level03", 3, (2, 2));
        level.Tap("Menus/Overlay/Levels/Grid/Level02");
        level.Play(2);

        Assert.Equal("Level02", level.Rt.Scenes.ActiveScene.Name);
        Assert.Equal(2, LevelManager.Instance!.GetComponent<LevelManager>()!.sceneData!.currentSceneIndex);
        // The select was opened from the paused game, so the pick must also set time running
        // again.
        Assert.Equal(1f, level.Rt.Time.TimeScale);
        Assert.Contains("Load Level 2", level.Log.Lines);
    }

    [Fact]
    public void A_locked_level_loads_nothing()
    {
        var (level, panel) = OpenLevels("Level02", 2);
        level.Tap("Menus/Overlay/Levels/Grid/Level05");
        // The tap goes through the tile's button, which is not interactable when locked. Calling
        // Choose directly skips the button and tests the panel's own refusal, which must leave the
        // select open.
        panel.Choose(5);
        level.Play(2);

        Assert.Equal("Level02", level.Rt.Scenes.ActiveScene.Name);
        Assert.True(level.Find("Menus/Overlay/Levels").ActiveSelf);
        Assert.Contains("Level 5 is locked.", level.Log.Lines);
    }

    [Fact]
    public void The_finished_screen_opens_the_level_select_and_back_closes_it_again()
    {
        var level = new ShippedLevel("Level10");
        level.Play(3);
        // The screen is shown directly instead of by winning the last level. No pause is involved,
        // so the time scale must stay at 1 with the select open.
        level.Find("Panels/Finished").SetActive(true);
        level.Play(30);
        level.Tap("Panels/Finished/Card/Levels");
        level.Play(30);
        Assert.True(level.Find("Menus/Overlay/Levels").ActiveInHierarchy);
        Assert.Equal(1f, level.Rt.Time.TimeScale);
        level.Tap("Menus/Overlay/Levels/Back");
        Assert.False(level.Find("Menus/Overlay").ActiveSelf);
        // Back returns to the screen the select was opened from, not to the pause card.
        Assert.True(level.Find("Panels/Finished").ActiveSelf);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(40)]
    public void However_many_levels_every_tile_stands_inside_the_grid(int levels)
    {
        var (level, panel) = OpenLevels("Level01", 1);
        // Replaces the scene list with the boot scene plus the wanted number of levels, so 40
        // levels need 41 names. The panel was already filled from the shipped list, so Fill has to
        // run again.
        panel.sceneData!.scenes = [.. Enumerable.Range(0, levels + 1).Select(i => i == 0 ? "Boot" : $"Level{i:00}")];
        panel.Fill();
        level.Play(2);

        // Only active tiles are counted, so a tile left over from a longer list must be hidden.
        Assert.Equal(levels, panel.Tiles.Count(t => t.GameObject.ActiveSelf));
        var grid = level.Find("Menus/Overlay/Levels/Grid").GetComponent<RectTransform>()!.ScreenRect;
        foreach (var tile in panel.Tiles)
        {
            var r = tile.GetComponent<RectTransform>()!.ScreenRect;
            // One unit of slack on each side allows for rounding in the layout.
            Assert.True(r.Min.X >= grid.Min.X - 1 && r.Min.Y >= grid.Min.Y - 1 && r.Max.X <= grid.Max.X + 1 && r.Max.Y <= grid.Max.Y + 1,
                $"{tile.GameObject.Name} at {r} is outside the grid {grid}");
        }
    }
}
