/*
 * Plays sponsored ads on a bare Runtime that is stepped by hand, so delays pass in frames and not
 * in waiting. Service registers the ad service for frames, Loaded steps until an ad arrives and
 * logs its events in _events, and Card and CardButton reach the card on screen. The tests show the
 * ad, press a button and step again before they look at the result.
 */
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop.Tests.Platform;

public sealed class DesktopRewardedAdTests
{
    private const double Frame = 1.0 / 60.0;

    private readonly Runtime _rt = new();
    private readonly List<string> _events = new();

    private DesktopRewardedAdService Service(DesktopAdSettings? settings = null)
    {
        // At 60 frames a second the load takes 30 frames and the countdown 120; the frame counts
        // in the tests rest on these.
        var service = new DesktopRewardedAdService(_rt, settings ?? new DesktopAdSettings { CountdownSeconds = 2f, LoadSeconds = 0.5f });
        _rt.AddFrameSystem(service);
        return service;
    }

    private DesktopRewardedAd Loaded(DesktopRewardedAdService service)
    {
        IRewardedAd? got = null;
        service.LoadRewardedAd("unit", AdRequest.Default, (ad, _) => got = ad);
        // 40 frames leave room beyond the 30 that the load needs.
        _rt.StepFrames(40, Frame);
        var ad = (DesktopRewardedAd)(got ?? throw new InvalidOperationException("no ad loaded"));
        // The handlers are attached before Show, so the opening events are not missed.
        ad.FullScreenContentOpened += () => _events.Add("opened");
        ad.ImpressionRecorded += () => _events.Add("impression");
        ad.Paid += v => _events.Add($"paid {v.Value} '{v.CurrencyCode}'");
        ad.FullScreenContentClosed += () => _events.Add("closed");
        ad.FullScreenContentFailed += e => _events.Add("failed: " + e.Message);
        ad.Clicked += () => _events.Add("clicked");
        return ad;
    }

    /// <summary>
    /// A card already marked for destruction counts as gone. Null when none is up.
    /// </summary>
    private GameObject? Card => _rt.Scenes.PersistentScene.RootObjects.FirstOrDefault(o => o.Name == "SponsoredAd" && !o.IsPendingDestroy);

    private Button CardButton(string name) => Card!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    public static TheoryData<string, string?> LoadModes => new()
    {
        // --ads mode, the load error (null: an ad)
        { "on", null },
        { "fail", DesktopRewardedAdService.NoFillError },
        { "off", DesktopRewardedAdService.SwitchedOffError },
    };

    [Theory]
    [MemberData(nameof(LoadModes))]
    public void A_load_answers_after_its_delay_on_a_later_frame(string mode, string? error)
    {
        var settings = new DesktopAdSettings { Enabled = mode != "off", FailLoads = mode == "fail", LoadSeconds = 0.5f };
        var service = Service(settings);
        int answers = 0;
        IRewardedAd? ad = null;
        AdError? failure = null;
        service.LoadRewardedAd("unit", AdRequest.Default, (a, e) => { answers++; ad = a; failure = e; });
        Assert.Equal(0, answers);

        // Switched off, the answer comes within 2 frames without the delay. Otherwise 20 frames
        // (0.33 s) are too few and 40 (0.67 s) are enough.
        _rt.StepFrames(mode == "off" ? 2 : 20, Frame);
        Assert.Equal(mode == "off" ? 1 : 0, answers);
        _rt.StepFrames(20, Frame);

        Assert.Equal(1, answers);
        Assert.Equal(error, failure?.Message);
        Assert.Equal(error is null, ad is not null);
        if (ad is not null) Assert.True(ad.CanShowAd());
    }

    [Fact]
    public void A_card_watched_to_the_end_earns_the_reward_then_offers_its_close()
    {
        var service = Service();
        var ad = Loaded(service);
        var rewards = new List<AdReward>();

        ad.Show(rewards.Add);
        Assert.NotNull(Card);
        // An ad that is already on screen cannot be shown again.
        Assert.False(service.OnScreen!.CanShowAd());
        _rt.StepFrames(2, Frame);
        Assert.Equal(["opened", "impression", "paid 0 ''"], _events);
        Assert.False(Card!.Transform.Find("Close")!.GameObject.ActiveSelf);

        // The game clock stopped (as the update gate does) does not stop the countdown.
        _rt.Time.TimeScale = 0f;
        // 62 frames have now run, 1.03 s of the 2 s, and the 0.97 s left is shown rounded up as 1.
        // The next 62 frames bring it to 2.07 s, past the end.
        _rt.StepFrames(60, Frame);
        Assert.Empty(rewards);
        Assert.Equal("Reward in 1", Card.Transform.Find("Countdown/Label")!.GameObject.GetComponent<Text>()!.text);
        _rt.StepFrames(62, Frame);
        Assert.Equal(new AdReward(DesktopRewardedAd.RewardType, 1), Assert.Single(rewards));
        Assert.True(ad.Earned);
        Assert.True(Card.Transform.Find("Close")!.GameObject.ActiveSelf);

        CardButton("Close").Click();
        _rt.StepFrames(2, Frame);
        Assert.Null(Card);
        Assert.Equal("closed", _events[^1]);
        Assert.Single(rewards);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void A_card_closed_before_the_end_earns_nothing()
    {
        var service = Service();
        var ad = Loaded(service);
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        _rt.StepFrames(60, Frame);

        CardButton("Skip").Click();
        // 200 frames go well past the countdown, so a reward still pending after the skip would
        // show up here.
        _rt.StepFrames(200, Frame);

        Assert.False(rewarded);
        Assert.Null(Card);
        Assert.Null(service.OnScreen);
        Assert.Equal(["opened", "impression", "paid 0 ''", "closed"], _events);
    }

    [Fact]
    public void A_second_show_fails_to_open_and_a_press_on_the_card_is_a_click()
    {
        var service = Service();
        var first = Loaded(service);
        first.Show(_ => { });
        // Loading steps 40 frames, 0.67 s, which is short of the 2 s countdown, so the first card
        // is still running.
        var second = Loaded(service);
        Assert.False(second.CanShowAd());

        second.Show(_ => { });
        CardButton("Card").Click();
        _rt.StepFrames(2, Frame);

        // Both ads write to the same list, so the test looks for single entries and not for a
        // whole sequence.
        Assert.Contains("failed: Another ad is on screen.", _events);
        Assert.Contains("clicked", _events);
        Assert.Same(first, service.OnScreen);
    }
}
