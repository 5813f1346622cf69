/*
 * Follows a rewarded ad through the fake ad service: loading, showing, paying out, closing and
 * failing. Most tests start from WithAd, which hands them a loaded ad, while the two about the
 * first load build the level themselves to control when that load ends. Results of the fake's
 * loads and rewards are checked after a Step, which lets the game react to them. The outcome is
 * read from the preference store, from the popups held by BuyLifeManager and from the order of the
 * log lines.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.economy;

[Collection(SceneSingletons.Name)]
public class RewardedAdsTests
{
    /// <summary>
    /// Logged once a reward has gone through, and also for a kind that grants nothing. Its absence
    /// shows that a grant was abandoned.
    /// </summary>
    private const string Closing = "Reward Given for watching ad";

    /// <summary>A level whose ads component has started and holds a loaded ad.</summary>
    private static LevelScene WithAd(int? lives = 3, Action<LevelScene>? before = null)
    {
        var f = new LevelScene(new LevelOptions { Lives = lives });
        // Runs ahead of Load, so whatever it writes is already in the store when the level starts.
        before?.Invoke(f);
        f.Load();
        f.Step(2);
        f.Ads.CompleteLoads();
        f.Step();
        Assert.True(Ads.HasAd);
        return f;
    }

    /// <summary>
    /// Looked up on each use, so after a life reward has reloaded the level it gives the current
    /// component. A missing one throws with a message instead of a null reference.
    /// </summary>
    private static RewardedAds Ads => RewardedAds.instance ?? throw new InvalidOperationException("no live ads component");

    private static GameObject LoadingPopup => BuyLifeManager.instance!.adLoadingPopup!;

    private static GameObject NotAvailablePopup => BuyLifeManager.instance!.notAvailablePopup!;

    /// <summary>
    /// The argument is a count of log entries taken before the action, so skipping that many lines
    /// leaves only what the action logged.
    /// </summary>
    private static List<string> LinesFrom(LevelScene f, int first) => f.Log.Lines.Skip(first).ToList();

    /// <summary>
    /// Kind 2 adds 100 coins, kind 3 adds one of each skill, and kinds 4, 5 and 6 add one of a
    /// single skill. Kind 7 matches no reward and must leave all five values as they were.
    /// </summary>
    public static TheoryData<int, string, string> Grants => new()
    {
        // reward kind, the store before ("key=value;…", skills as text), the store after the reward
        { 1, "Life=0", "Life=1" },
        { 1, "Life=3", "Life=4" },
        { 2, "Gems=250", "Gems=350" },
        { 3, "Hints=0;Destroyers=2;PathPredictions=5", "Hints=1;Destroyers=3;PathPredictions=6" },
        { 4, "Hints=2;Destroyers=2;PathPredictions=2", "Hints=3;Destroyers=2;PathPredictions=2" },
        { 5, "Hints=2;Destroyers=2;PathPredictions=2", "Hints=2;Destroyers=2;PathPredictions=3" },
        { 6, "Hints=2;Destroyers=2;PathPredictions=2", "Hints=2;Destroyers=3;PathPredictions=2" },
        { 7, "Life=2;Gems=40;Hints=2;Destroyers=2;PathPredictions=2", "Life=2;Gems=40;Hints=2;Destroyers=2;PathPredictions=2" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_watched_ad_grants_its_reward_kind_into_the_store_and_flushes(int kind, string before, string after)
    {
        var f = WithAd(lives: null, before: s => Write(s, before));
        // Written again once the level has run, so the reward starts from exactly the row's
        // values. The flush that follows means a later unflushed change could only come from the
        // showing or the reward.
        Write(f, before);
        f.Prefs.Flush();
        int mark = f.Log.Entries.Count;

        Ads.ShowRewardedAd(kind);
        Assert.True(LoadingPopup.ActiveSelf);
        f.Step();
        // The type and amount reported by the service only reach the log. The grant depends on the
        // kind passed to ShowRewardedAd, which is why 250 coins become 350 and not 260.
        f.Ads.LastAd!.EarnReward("coins", 10);
        f.Step();
        // Before the reload of the life reward takes effect: what the reward wrote is on disk.
        Assert.False(((Engine.Storage.MemoryPreferences)f.Prefs).HasUnflushedChanges);
        Assert.False(LoadingPopup.ActiveSelf);
        f.Step(2);

        foreach (var (key, value) in Pairs(after))
            Assert.Equal(value, key is "Life" or "Gems" ? f.Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : f.Prefs.GetString(key));
        var lines = LinesFrom(f, mark);
        // "Showing ad" is logged when the reward arrives, not when the ad opens, so the reward
        // line comes directly after it.
        int shown = lines.IndexOf("Showing ad");
        Assert.Equal("Rewarded ad rewarded the user. Type: coins, amount: 10.", lines[shown + 1]);
        Assert.Contains(Closing, lines);
        // Only the life reward reloads the level, and it does so once.
        Assert.Equal(kind == 1 ? 1 : 0, lines.Count(l => l == "Reload Current"));
        if (kind == 2) Assert.Equal("350", f.Level.totalCoinsCounterText!.text);
        // With no matching kind, nothing is logged between the reward line and the closing line.
        if (kind == 7) Assert.Equal(["Showing ad", "Rewarded ad rewarded the user. Type: coins, amount: 10.", Closing], lines.Skip(shown).Take(3));
        string? given = kind switch
        {
            3 => "Skills given by watching ad",
            4 => "Hint given by watching ad",
            5 => "Magic Vision given by watching ad",
            6 => "Destroyer given by watching ad",
            _ => null,
        };
        // The line naming the skill comes immediately before the closing line.
        if (given is not null) Assert.Equal(lines.IndexOf(Closing) - 1, lines.IndexOf(given));
    }

    [Fact]
    public void A_skill_count_that_is_not_a_number_grants_nothing_and_says_so()
    {
        var f = WithAd();
        f.Prefs.SetString("Hints", "1");
        // The bad count sits between two good ones. Hints staying at "1" shows that the counts are
        // checked before any is written, so a failed grant is not half applied.
        f.Prefs.SetString("Destroyers", "lots");
        f.Prefs.SetString("PathPredictions", "1");
        Ads.ShowRewardedAd(RewardedAds.SkillsReward);
        f.Step();
        f.Ads.LastAd!.EarnReward();
        f.Step();

        Assert.Equal(("1", "lots", "1"), (f.Prefs.GetString("Hints"), f.Prefs.GetString("Destroyers"), f.Prefs.GetString("PathPredictions")));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("\"Destroyers\"", StringComparison.Ordinal));
        Assert.DoesNotContain(Closing, f.Log.Lines);
    }

    [Fact]
    public void A_show_before_the_first_load_completes_says_not_available_and_starts_another_load()
    {
        var f = new LevelScene().Load();
        f.Step(2);
        // The level starts this load by itself; no ad has been asked for yet.
        Assert.Equal(1, f.Ads.LoadsStarted);

        Ads.ShowRewardedAd(RewardedAds.LifeReward);

        Assert.False(LoadingPopup.ActiveSelf);
        Assert.True(NotAvailablePopup.ActiveSelf);
        // The first load is still pending, so the failed request leaves two running at once.
        Assert.Equal(2, f.Ads.LoadsStarted);
        // Both loads finish; the one that finished last is the ad held.
        f.Ads.CompleteLoads();
        f.Step();
        Assert.Equal(2, f.Ads.Ads.Count);
        // The ad that was replaced must be destroyed, not just dropped.
        Assert.True(f.Ads.Ads[0].Destroyed);
        Ads.ShowRewardedAd(RewardedAds.LifeReward);
        Assert.True(f.Ads.Ads[1].Shown);
    }

    [Fact]
    public void A_failed_first_load_then_a_successful_second_shows_the_ad()
    {
        var f = new LevelScene().Load();
        f.Step(2);
        f.Ads.FailLoads = true;
        f.Ads.CompleteLoads();
        f.Step();
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Line == "Rewarded ad failed to load an ad with error : No fill.");
        // A failed load is not retried by itself. The count stays at 1 until the next request to
        // show an ad.
        Assert.Equal(1, f.Ads.LoadsStarted);

        Ads.ShowRewardedAd(RewardedAds.CoinsReward);
        Assert.True(NotAvailablePopup.ActiveSelf);
        Assert.Equal(2, f.Ads.LoadsStarted);
        // Hidden by hand so that the last assertion speaks only about the second request.
        NotAvailablePopup.SetActive(false);
        f.Ads.FailLoads = false;
        f.Ads.CompleteLoads();
        f.Step();

        Ads.ShowRewardedAd(RewardedAds.CoinsReward);
        Assert.True(f.Ads.LastAd!.Shown);
        Assert.True(LoadingPopup.ActiveSelf);
        Assert.False(NotAvailablePopup.ActiveSelf);
    }

    [Fact]
    public void An_ad_closed_before_its_reward_grants_nothing_and_loads_the_next()
    {
        var f = WithAd();
        f.Prefs.SetInt("Gems", 40);
        int mark = f.Log.Entries.Count;
        Ads.ShowRewardedAd(RewardedAds.CoinsReward);
        f.Step();
        f.Ads.LastAd!.Close();
        f.Step();

        Assert.Equal(40, f.Prefs.GetInt("Gems"));
        Assert.True(f.Ads.LastAd.Destroyed);
        Assert.Equal(2, f.Ads.LoadsStarted);
        // The next load starts between the two close lines, which differ only in the case of "Ad".
        // "Showing ad" is missing because no reward arrived.
        Assert.Equal(
            ["Rewarded ad full screen content opened.", "Rewarded ad recorded an impression.", "Rewarded ad paid 0 .",
             "Rewarded Ad full screen content closed.", "Loading the rewarded ad.", "Rewarded ad full screen content closed."],
            LinesFrom(f, mark));
        // Nothing hides the loading popup after a close without the reward: its own close button does.
        Assert.True(LoadingPopup.ActiveSelf);
        LoadingPopup.GetComponentInChildren<Button>()!.Click();
        Assert.False(LoadingPopup.ActiveSelf);
    }

    [Fact]
    public void An_ad_that_fails_to_open_logs_two_errors_and_loads_again()
    {
        var f = WithAd();
        f.Ads.AdsOpen = false;
        Ads.ShowRewardedAd(RewardedAds.HintReward);
        f.Step();

        // One failure is reported twice with the same text, so the count must be exactly 2.
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Line == "Rewarded ad failed to open full screen content with error : The ad could not open."));
        Assert.Equal(2, f.Ads.LoadsStarted);
        // Both loads must ask for the same ad unit, so the distinct ids come down to one.
        Assert.Equal("lanternmoth-rewarded-main", Assert.Single(f.Ads.AdUnitIds.Distinct()));
    }

    /// <summary>
    /// Life and Gems are stored as ints and the skill counts as strings, matching how the
    /// assertions read them back.
    /// </summary>
    private static void Write(LevelScene f, string pairs)
    {
        foreach (var (key, value) in Pairs(pairs))
        {
            if (key is "Life" or "Gems") f.Prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else f.Prefs.SetString(key, value);
        }
    }

    /// <summary>
    /// "Life=2;Gems=40" gives (Life, 2) and (Gems, 40). A trailing semicolon would fail, because
    /// the empty piece has no value part.
    /// </summary>
    private static IEnumerable<(string Key, string Value)> Pairs(string text) =>
        text.Split(';').Select(p => p.Split('=')).Select(p => (p[0], p[1]));
}
