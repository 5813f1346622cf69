/*
 * Checks the shop scene that opens on top of a running level and sells coins for a video. The
 * tests press real buttons, found by scene and path through ButtonAt, and step the runtime so
 * scenes can open and close. The first test walks the whole visit and compares the level before,
 * during and after it; the second asks for a video when none is loaded.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.economy;

[Collection(SceneSingletons.Name)]
public class ShopTests
{
    /// <summary>
    /// The part before the first slash names a root object of the scene and the rest is looked up
    /// beneath it: "ShopCanvas/Card/Offer" finds ShopCanvas, then Card/Offer. The path needs at
    /// least one slash, and the scene must already be loaded.
    /// </summary>
    private static Button ButtonAt(LevelScene f, string scene, string path)
    {
        var loaded = f.Rt.Scenes.GetSceneByName(scene) ?? throw new InvalidOperationException($"{scene} is not loaded");
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = loaded.RootObjects.Single(o => o.Name == path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])!.GameObject.GetComponent<Button>()!;
    }

    [Fact]
    public void The_shop_opens_over_the_level_earns_100_coins_for_a_video_and_closes_on_the_level_as_it_was()
    {
        var f = new LevelScene().Load();
        f.Prefs.SetInt("Gems", 40);
        f.Step(2);
        f.Ads.CompleteLoads();
        f.AimShots(0, 2);
        f.Hold(LevelScene.OpenField, 5);
        var level = f.Level;
        int fired = level.ballsFired;
        // Proves that this press does fire the cannon, otherwise the unchanged count under the
        // shop would mean nothing.
        Assert.True(fired > 0);

        ButtonAt(f, f.SceneName, "HUD/Shop").Click();
        f.Step();
        Assert.NotNull(f.Rt.Scenes.GetSceneByName("Shop"));
        // The shop is loaded beside the level, which remains the active scene.
        Assert.Equal(f.SceneName, f.Rt.Scenes.ActiveScene.Name);
        var balance = f.Rt.FindFirst<CoinBalanceLabel>()!.GetComponent<Text>()!;
        Assert.Equal("40", balance.text);
        // Neither a press on the shop nor the fire key reaches the cannon underneath.
        f.Hold(LevelScene.OpenField, 5);
        // The key goes down and up within the eight steps below, so it is no longer held when the
        // shop closes.
        f.Pointer.AddKey(f.CurrentFrame + 1, Key.Space, down: true);
        f.Pointer.AddKey(f.CurrentFrame + 6, Key.Space, down: false);
        f.Step(8);
        Assert.Equal(fired, level.ballsFired);

        // Counted before the click so that only the upload caused by it is examined. It carries 40
        // coins, the balance before the reward.
        int posts = f.Http.Posts.Count;
        ButtonAt(f, "Shop", "ShopCanvas/Card/Offer").Click();
        var upload = Assert.Single(f.Http.Posts.Skip(posts));
        Assert.EndsWith("/save/user/data", upload.Uri, StringComparison.Ordinal);
        Assert.Contains(new KeyValuePair<string, string>("coins", "40"), upload.Form.Fields);
        f.Step();
        f.Ads.LastAd!.EarnReward();
        f.Step(2);
        Assert.Equal(140, f.Prefs.GetInt("Gems"));
        Assert.Equal(("140", "140"), (level.totalCoinsCounterText!.text, balance.text));
        // The video covers the shop until it is closed; the level stood still under it.
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        f.Ads.LastAd!.Close();
        f.Step();

        ButtonAt(f, "Shop", "ShopCanvas/Card/Back").Click();
        f.Step();
        Assert.Null(f.Rt.Scenes.GetSceneByName("Shop"));
        // Closing the shop must not reload the level: the same controller is still there with its
        // shot count.
        Assert.Same(level, f.Level);
        Assert.Equal(fired, level.ballsFired);
        Assert.Equal("140", level.totalCoinsCounterText.text);
        f.Hold(LevelScene.OpenField, 5);
        Assert.True(level.ballsFired > fired);
    }

    [Fact]
    public void A_video_asked_for_in_the_shop_with_none_loaded_says_not_available_and_adds_nothing()
    {
        // Loads are never completed in this test, so no ad is held when the offer is pressed.
        var f = new LevelScene().Load();
        f.Prefs.SetInt("Gems", 40);
        f.Step(2);
        BuyLifeManager.instance!.OpenShop();
        f.Step();

        ButtonAt(f, "Shop", "ShopCanvas/Card/Offer").Click();
        f.Step(2);

        Assert.True(BuyLifeManager.instance!.notAvailablePopup!.ActiveSelf);
        Assert.Equal(40, f.Prefs.GetInt("Gems"));
        // The ad popups stand above the shop, so the player sees the answer.
        var shopCanvas = f.Rt.Scenes.GetSceneByName("Shop")!.RootObjects[0].GetComponent<Canvas>()!;
        var popupCanvas = BuyLifeManager.instance.notAvailablePopup.GetComponentInParent<Canvas>()!;
        Assert.True(popupCanvas.sortingOrder > shopCanvas.sortingOrder);
    }
}
