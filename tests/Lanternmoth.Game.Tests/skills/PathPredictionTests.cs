/*
 * Presses the path prediction skill inside a whole level scene and checks the trajectory dots, the
 * stored count, the menu's own count, the popup and the log. Level writes the held count to the
 * store, loads the scene and steps once; each test then calls EnablePathPrediction and reads the
 * results through the Prediction and Menu singletons. The store and the menu's count are checked
 * apart, since a use changes the store at once and the menu follows only when it opens.
 */
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.skills;

[Collection(SceneSingletons.Name)]
public class PathPredictionTests
{
    /// <summary>
    /// Read on each use and not kept, so after a reload it gives the instance that is live then.
    /// </summary>
    private static SkillsUI Menu => SkillsUI.instance!;

    private static PathPrediction Prediction => PathPrediction.instance!;

    private static LevelScene Level(string held, int levelIndex = 12)
    {
        var f = new LevelScene(new LevelOptions { LevelIndex = levelIndex });
        // The count must be in the store before Load, or the start finds it unset and fills in
        // one.
        f.Prefs.SetString(StoreKeys.PathPredictions, held);
        f.Load();
        f.Step();
        return f;
    }

    private static bool DotsShown(LevelScene f) => f.Dots.trajectoryDots[0].ActiveSelf;

    /// <summary>
    /// Holds both messages in log order, so comparing the whole list also shows that neither was
    /// logged once more.
    /// </summary>
    private static List<string> PredictionLines(LevelScene f) =>
        f.Log.Lines.Where(l => l.StartsWith("Path Prediction before: ", StringComparison.Ordinal) || l == "Not enough path predictions").ToList();

    [Theory]
    // Past the tenth level the dots need the skill; on an early level they show anyway, and it is spent all the same.
    [InlineData(12, false)]
    [InlineData(3, true)]
    public void The_first_use_in_a_level_spends_one_and_shows_the_dots_and_a_second_spends_nothing(int levelIndex, bool dotsWithout)
    {
        var f = Level("2", levelIndex);
        Assert.Equal(dotsWithout, DotsShown(f));

        Prediction.EnablePathPrediction();
        f.Step();

        Assert.True(Prediction.pathVisibility);
        Assert.True(DotsShown(f));
        Assert.Equal("1", ((MemoryPreferences)f.Prefs).SimulateKill().GetString(StoreKeys.PathPredictions));
        Assert.Equal(1, f.Http.Count("/save/user/data"));
        // The menu reads the store again only when it opens.
        Assert.Equal(2, Menu.pathPredictionsCount);

        Prediction.EnablePathPrediction();

        Assert.Equal("1", f.Prefs.GetString(StoreKeys.PathPredictions));
        // Both lines say 2 because the press reports the menu's count, which has not been read
        // again; the store's 1 shows that only one was spent.
        Assert.Equal(["Path Prediction before: 2", "Path Prediction before: 2"], PredictionLines(f));
        Assert.False(f.Find("Panels/BuyPathPrediction").ActiveSelf);
        Menu.ToggleMenu();
        Assert.Equal(1, Menu.pathPredictionsCount);
        Assert.Equal("1", Menu.pathPredictionCounter!.text);
    }

    [Fact]
    public void With_none_held_and_the_dots_off_the_popup_opens()
    {
        var f = Level("0");

        Prediction.EnablePathPrediction();
        f.Step();

        Assert.True(f.Find("Panels/BuyPathPrediction").ActiveSelf);
        Assert.False(Prediction.pathVisibility);
        Assert.False(DotsShown(f));
        Assert.Equal(["Path Prediction before: 0", "Not enough path predictions"], PredictionLines(f));
    }

    [Fact]
    public void With_the_last_one_spent_earlier_in_the_level_a_press_only_says_what_it_holds()
    {
        var f = Level("1");
        Prediction.EnablePathPrediction();
        // Opening the menu brings its count down to the store's 0.
        Menu.ToggleMenu();
        Menu.ToggleMenu();

        // The dots are already on, so the count of 0 opens no popup.
        Prediction.EnablePathPrediction();

        Assert.Equal(["Path Prediction before: 1", "Path Prediction before: 0"], PredictionLines(f));
        Assert.False(f.Find("Panels/BuyPathPrediction").ActiveSelf);
        Assert.True(Prediction.pathVisibility);
    }

    [Fact]
    public void A_restart_turns_the_dots_off_again_and_keeps_the_count_spent()
    {
        var f = Level("2");
        Prediction.EnablePathPrediction();
        f.Step();
        Assert.True(DotsShown(f));

        f.Flow.ReloadCurrentScene();
        f.Step(2);

        Assert.False(Prediction.pathVisibility);
        Assert.False(DotsShown(f));
        Assert.Equal("1", f.Prefs.GetString(StoreKeys.PathPredictions));
        Assert.Equal(1, Menu.pathPredictionsCount);
    }
}
