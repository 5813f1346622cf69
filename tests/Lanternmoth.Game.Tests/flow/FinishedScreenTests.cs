/*
 * Wins the last of twelve levels and then asks for the next scene, checking that the finished
 * screen appears while the scene, index and reached level stay put. LevelScene plays the shots,
 * and the panel's star total is compared with the stored best stars.
 */
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.flow;

[Collection(SceneSingletons.Name)]
public class FinishedScreenTests
{
    private const string UploadPath = CustomSceneManager.SaveProgressPath;

    [Theory]
    // bucket balls of the last level's 3 (thresholds 1, 2, 3), its best stars stored before, stars shown (levels 3 and 7 hold 3 each)
    [InlineData(3, 0, "9 / 36")]
    [InlineData(2, 0, "8 / 36")]
    // A replay that wins fewer stars keeps the best.
    [InlineData(1, 2, "8 / 36")]
    public void Next_in_the_last_level_shows_the_finished_screen_and_the_reached_level_stays_the_last(int intoBucket, int storedBest, string stars)
    {
        // One ball in the bucket wins one star, and so on up to three. In the last row 1 star is
        // won but 2 are stored, so the total is 3 + 3 + 2 = 8, out of 12 × 3 = 36.
        var f = new LevelScene(new LevelOptions { MaxBalls = 3, FirstStar = 1, SecondStar = 2, ThirdStar = 3 });
        f.Prefs.SetInt(LevelStars.Key(3), 3);
        f.Prefs.SetInt(LevelStars.Key(7), 3);
        if (storedBest > 0) f.Prefs.SetInt(LevelStars.Key(12), storedBest);
        f.Load();
        f.AimShots(intoBucket, 3);
        f.PlayWholeBudget();
        Assert.True(f.Level.isLevelCompleted);
        Assert.Equal(12, f.Prefs.GetInt("ReachedLevel"));
        // Counted after the win, so the final check shows that LoadNextScene added no upload.
        int uploads = f.Http.Count(UploadPath);

        f.Flow.LoadNextScene();
        f.Step(2);
        var finished = f.Flow.finishedScreen!;
        var panel = finished.GetComponent<GameFinishedPanel>()!;
        Assert.True(finished.ActiveSelf);
        Assert.Equal(("All 12 levels done", stars), (panel.levelsText!.text, panel.starsText!.text));
        Assert.Equal(Math.Max(intoBucket, storedBest), f.Prefs.GetInt(LevelStars.Key(12)));
        Assert.Equal(f.SceneName, f.Rt.Scenes.ActiveScene.Name);
        Assert.Equal((12, 12), (f.Flow.sceneData!.currentSceneIndex, f.Prefs.GetInt("ReachedLevel")));
        Assert.Equal(uploads, f.Http.Count(UploadPath));
    }
}
