/*
 * Covers spending coins on skills and lives in a loaded level, plus the popups that sell them.
 * Each test seeds the preference store, lets the level start, triggers one purchase and then
 * compares the store, the popups and the log. Skill sales go through BuySkillsManager and life
 * sales through BuyLifeManager.instance, which exists only once a level has started, so building
 * the level comes first. The two popup tests at the end of each group use the level's own buttons,
 * including the video offers.
 */
using System.Globalization;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.economy;

[Collection(SceneSingletons.Name)]
public class PurchaseTests
{
    /// <summary>
    /// The store is filled before Load so the level starts from these values. Coins are an int
    /// while the skill counts are strings, and 0,0,3 is the starting point for the tables below.
    /// </summary>
    private static LevelScene Level(int coins, int lives = 3)
    {
        var f = new LevelScene(new LevelOptions { Lives = lives });
        f.Prefs.SetInt("Gems", coins);
        f.Prefs.SetString("Hints", "0");
        f.Prefs.SetString("Destroyers", "0");
        f.Prefs.SetString("PathPredictions", "3");
        f.Load();
        f.Step(2);
        return f;
    }

    /// <summary>
    /// A seller built on a bare object has no popup of its own, so it borrows the one held by
    /// BuyLifeManager. Call this only after Level, because the instance must already be live.
    /// </summary>
    private static BuySkillsManager SkillSeller(LevelScene f)
    {
        var seller = f.Rt.CreateObject("Seller").AddComponent<BuySkillsManager>();
        seller.notEnoughCoinsPopup = BuyLifeManager.instance!.notEnoughCoinsPopup;
        return seller;
    }

    /// <summary>
    /// Joins the raw strings without parsing them, so an empty count stays visible as a gap, as in
    /// "0,,3".
    /// </summary>
    private static string Skills(LevelScene f) =>
        string.Join(",", f.Prefs.GetString("Hints"), f.Prefs.GetString("Destroyers"), f.Prefs.GetString("PathPredictions"));

    /// <summary>
    /// Every offer costs 200, the bundle included. The rows sit around that price: 200 is just
    /// enough and leaves 0, 201 leaves 1, and 199 is refused with coins and skills untouched.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> Offers => new()
    {
        // offer, coins before, coins after, skills after (hints,destroyers,paths; from 0,0,3), enough coins
        { "bundle", 500, 300, "1,1,4", true },
        { "bundle", 200, 0, "1,1,4", true },
        { "bundle", 199, 199, "0,0,3", false },
        { "hint", 200, 0, "1,0,3", true },
        { "destroyer", 350, 150, "0,1,3", true },
        { "path", 201, 1, "0,0,4", true },
        { "path", 0, 0, "0,0,3", false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_skill_bought_with_coins_costs_the_price_and_lands_in_the_store(string offer, int coins, int left, string skills, bool enough)
    {
        var f = Level(coins);
        var seller = SkillSeller(f);
        // The last arm takes any name it does not know, so a mistyped offer in the table would buy
        // path predictions instead of failing here.
        Action buy = offer switch
        {
            "bundle" => seller.buySkillsWithCoins,
            "hint" => seller.buyHintWithCoins,
            "destroyer" => seller.buyDestroyerWithCoins,
            _ => seller.buyPathPredictionsWithCoins,
        };

        buy();

        Assert.Equal(left, f.Prefs.GetInt("Gems"));
        Assert.Equal(skills, Skills(f));
        Assert.Equal(!enough, seller.notEnoughCoinsPopup!.ActiveSelf);
        // The purchase has to flush by itself, since nothing in the test does it. Refused rows
        // must leave nothing pending either.
        Assert.False(((MemoryPreferences)f.Prefs).HasUnflushedChanges);
        // The coin label shows the balance after a purchase, and stays as it was without one.
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture), f.Level.totalCoinsCounterText!.text);
    }

    [Fact]
    public void A_stored_skill_count_that_is_not_a_number_takes_no_coins()
    {
        var f = Level(500);
        // Emptied after the level has started, so only the purchase meets the bad value. The
        // bundle raises all three counts, so one unreadable count must block the other two and the
        // payment: 500 coins stay 500.
        f.Prefs.SetString("Destroyers", "");
        SkillSeller(f).buySkillsWithCoins();

        Assert.Equal((500, "0,,3"), (f.Prefs.GetInt("Gems"), Skills(f)));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("\"Destroyers\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The price is 200 here too. With 200 coins and no lives the player ends with 0 coins and 1
    /// life; with 450 coins and 3 lives, with 250 coins and 4 lives.
    /// </summary>
    [Theory]
    // coins, lives before, bought
    [InlineData(200, 0, true)]
    [InlineData(199, 0, false)]
    // Lives at the regeneration cap still rise.
    [InlineData(450, 3, true)]
    public void A_life_bought_with_coins_reloads_the_level_with_it(int coins, int lives, bool bought)
    {
        var f = Level(coins, lives);
        var level = f.Level;
        // The level opens this popup by itself only when it starts without lives.
        Assert.Equal(lives == 0, level.buyLifePopup!.ActiveSelf);
        var seller = BuyLifeManager.instance!;
        Assert.Equal("200", seller.priceText!.text);

        seller.buyLifeWithCoins();
        // Gives the reload time to finish, so f.Level and BuyLifeManager.instance are read again
        // below instead of reusing the earlier references.
        f.Step(2);

        Assert.Equal(bought ? coins - 200 : coins, f.Prefs.GetInt("Gems"));
        Assert.Equal(bought ? lives + 1 : lives, f.Prefs.GetInt("Life"));
        Assert.Equal(bought, f.Log.Contains("Reload Current"));
        Assert.Equal(!bought, BuyLifeManager.instance!.notEnoughCoinsPopup!.ActiveSelf);
        // A reload makes a new level controller, which starts with the new life and no popup.
        Assert.Equal(bought, !ReferenceEquals(level, f.Level));
        // Only the refused row that began with 0 lives still shows the popup. In the other rows
        // the player has a life to play with.
        Assert.Equal(bought || lives > 0, !f.Level.buyLifePopup!.ActiveSelf);
        if (bought) Assert.Equal((coins - 200).ToString(CultureInfo.InvariantCulture), f.Level.totalCoinsCounterText!.text);
    }

    [Fact]
    public void The_life_popup_offers_a_life_for_coins_and_for_a_video_and_counts_down()
    {
        var f = Level(250, lives: 0);
        var offers = f.Level.buyLifePopup!.Transform.Find("Card/Offers")!.GameObject;
        var buttons = new List<Button>();
        offers.GetComponentsInChildren(buttons);
        // Counts only buttons that are active and enabled: one offer for coins and one for a
        // video.
        Assert.Equal(2, buttons.Count(b => b.IsActiveAndEnabled));
        Assert.StartsWith("Next life in: ", f.Level.lifePopupTimerText!.text, StringComparison.Ordinal);

        // An ad must be loaded and handed over before the click; otherwise the click would bring
        // up the not-available popup instead of the video.
        f.Ads.CompleteLoads();
        f.Step();
        buttons.Single(b => b.GameObject.Name == "Video").Click();
        Assert.True(f.Log.Contains("Watch Ad"));
        Assert.True(f.Ads.LastAd!.Shown);
        Assert.True(BuyLifeManager.instance!.adLoadingPopup!.ActiveSelf);
    }

    /// <summary>
    /// The last column also selects the path through the test: 0 means the click alone completes
    /// the sale, anything else means an ad must pay out first. The "All" tiles give one of each
    /// skill, so 0,0,3 becomes 1,1,4.
    /// </summary>
    public static TheoryData<string, string, string, int> ShippedSkillOffers => new()
    {
        // popup, offer tile, skills after (hints,destroyers,paths; from 0,0,3), ad reward kind asked for (0: a coin offer)
        { "BuyHint", "Coins", "1,0,3", 0 },
        { "BuyDestroyer", "Coins", "0,1,3", 0 },
        { "BuyPathPrediction", "Coins", "0,0,4", 0 },
        { "BuyDestroyer", "AllCoins", "1,1,4", 0 },
        { "BuyHint", "Video", "1,0,3", RewardedAds.HintReward },
        { "BuyDestroyer", "Video", "0,1,3", RewardedAds.DestroyerReward },
        { "BuyPathPrediction", "AllVideo", "1,1,4", RewardedAds.SkillsReward },
    };

    [Theory]
    [MemberData(nameof(ShippedSkillOffers))]
    public void Each_skill_popup_of_the_level_sells_its_skill_and_one_of_each(string popup, string tile, string skills, int adKind)
    {
        var f = Level(450);
        f.Ads.CompleteLoads();
        f.Step();
        // The skill popups are siblings of the life popup, so they are reached through its parent.
        var panel = f.Level.buyLifePopup!.Transform.Parent!.Find(popup)!.GameObject;
        panel.SetActive(true);
        f.Step();
        var seller = panel.GetComponent<BuySkillsManager>()!;
        Assert.All(seller.priceTexts, t => Assert.Equal("200", t!.text));

        panel.Transform.Find("Card/Offers/" + tile)!.GameObject.GetComponent<Button>()!.Click();
        if (adKind != 0)
        {
            f.Step();
            f.Ads.LastAd!.EarnReward();
        }
        f.Step();

        Assert.Equal(skills, Skills(f));
        // A coin offer takes 200 from the 450, leaving 250. A video offer must leave the coins
        // alone.
        Assert.Equal(adKind == 0 ? 250 : 450, f.Prefs.GetInt("Gems"));
        Assert.False(panel.ActiveSelf);
    }
}
