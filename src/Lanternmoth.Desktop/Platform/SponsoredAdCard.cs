/*
 * Builds and updates the full-screen card that shows one DesktopRewardedAd. Build lays out the
 * objects under a single root, and the private constructor keeps the parts needed later, such as
 * the countdown, the status line and the hidden Close button. The ad then calls ShowSecondsLeft
 * from its Tick, ShowEarned when the count reaches zero, and Remove when it is taken down. The
 * card has no clock and no reward state of its own; presses reach the ad through the close and
 * click actions given to Build.
 */
using System.Globalization;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop;

/// <summary>
/// The full-screen card of a sponsored ad, made of the game's own UI objects on a canvas above
/// every other, kept across scene loads (a reward may reload the level under it). Its backdrop
/// takes every press, so nothing underneath fires or drags while it stands.
/// </summary>
internal sealed class SponsoredAdCard
{
    public const int SortingOrder = 100;
    public const string RootName = "SponsoredAd";

    private static readonly Color Ink = Color.Parse("#2B2D5C");
    private static readonly Color Muted = Color.Parse("#6A6EB8");
    private static readonly Color Gold = Color.Parse("#FFC145");
    /// <summary>
    /// Build centres the row on index 2, so it relies on five names here; a sixth would make the
    /// row stick out to the right.
    /// </summary>
    private static readonly string[] Balls = ["ball_pink", "ball_amber", "ball_mint", "ball_sky", "ball_lilac"];

    private readonly Runtime _runtime;
    private readonly GameObject _root;
    private readonly Text _countdown;
    private readonly Text _status;
    private readonly GameObject _closeButton;
    private readonly string[] _secondsTexts;
    /// <summary>
    /// The whole second now on the label; -1 matches no second, so the first ShowSecondsLeft is
    /// sure to write its text.
    /// </summary>
    private int _shownSeconds = -1;

    private SponsoredAdCard(Runtime runtime, GameObject root, Text countdown, Text status, GameObject closeButton, float seconds)
    {
        _runtime = runtime;
        _root = root;
        _countdown = countdown;
        _status = status;
        _closeButton = closeButton;
        // Rounded up so a part second has its own text, with one more entry for zero: 5 seconds
        // give six strings, 0 to 5, and 2.5 give four, 0 to 3. The caller must pass 0 or more.
        int whole = (int)MathF.Ceiling(seconds);
        _secondsTexts = new string[whole + 1];
        for (int i = 0; i <= whole; i++) _secondsTexts[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture);
        ShowSecondsLeft(seconds);
    }

    public GameObject Root => _root;

    /// <summary>
    /// Returns the card already on show, with Close still hidden. The corner button and Close share
    /// one action, so the reward depends on whether the ad was earned, not on which button was
    /// pressed.
    /// </summary>
    public static SponsoredAdCard Build(Runtime runtime, AdShowcase showcase, float seconds, Action close, Action click)
    {
        var sprites = SpriteLibrary.Of(runtime);
        Sprite? Sprite(string name) => sprites?.Find(name);

        // Paired with the finally below, so the batch is ended even when building the card throws.
        runtime.BeginBatch();
        try
        {
            var root = runtime.CreateObject(RootName);
            root.AddComponent<Canvas>().sortingOrder = SortingOrder;

            var backdrop = Child(runtime, "Backdrop", root).Stretch();
            var back = backdrop.GameObject.AddComponent<Image>();
            back.color = Color.Parse("#1B1C3AF5");

            var badge = Child(runtime, "Badge", root).Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(300, 84));
            Picture(badge, Sprite("pill_solid"), Color.Parse("#3D3F7A"), sliced: true);
            Label(Child(runtime, "Label", badge.GameObject).Stretch(), "Sponsored", 36, Color.White);

            var timer = Child(runtime, "Countdown", root).Place(new Vector2(1, 1), new Vector2(-160, -40), new Vector2(330, 84));
            Picture(timer, Sprite("pill_solid"), Gold, sliced: true);
            var countdown = Label(Child(runtime, "Label", timer.GameObject).Stretch(), "", 40, Ink);

            var skip = Child(runtime, "Skip", root).Place(new Vector2(1, 1), new Vector2(-40, -34), new Vector2(96, 96));
            Picture(skip, Sprite("button_round"), Color.White, sliced: false);
            skip.GameObject.AddComponent<Button>().onClick.AddListener(close);
            Label(Child(runtime, "Label", skip.GameObject).Stretch(0, 0, 0, -8), "X", 46, Color.White);

            var card = Child(runtime, "Card", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 1180));
            Picture(card, Sprite("card"), Color.White, sliced: true);
            card.GameObject.AddComponent<Button>().onClick.AddListener(click);
            // The invariant form keeps the heading the same on every system; under Turkish rules,
            // for one, a small i would gain a dotted capital.
            Label(Child(runtime, "Heading", card.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(780, 56), new Vector2(0.5f, 1)),
                showcase.Heading.ToUpperInvariant(), 38, Muted);
            Label(Child(runtime, "Title", card.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(820, 84), new Vector2(0.5f, 1)),
                showcase.Title, 62, Ink);

            var art = Child(runtime, "Art", card.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(700, 480), new Vector2(0.5f, 1));
            Picture(art, Sprite("pill_solid"), Ink, sliced: true);
            var hero = Child(runtime, "Hero", art.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(250, 250));
            Picture(hero, Sprite(showcase.Sprite), Color.White, sliced: false).preserveAspect = true;
            for (int i = 0; i < Balls.Length; i++)
            {
                // Balls stand 110 apart and rise 18 per step from the middle: x runs -220, -110,
                // 0, 110, 220 and y runs 106, 88, 70, 88, 106.
                float x = (i - 2) * 110f;
                float y = 70f + 18f * MathF.Abs(i - 2);
                var ball = Child(runtime, "Ball" + i.ToString(CultureInfo.InvariantCulture), art.GameObject)
                    .Place(new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(76, 76), new Vector2(0.5f, 0.5f));
                Picture(ball, Sprite(Balls[i]), Color.White, sliced: false).preserveAspect = true;
            }

            Label(Child(runtime, "Body", card.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -760), new Vector2(780, 230), new Vector2(0.5f, 1)),
                showcase.Body, 40, Ink);
            Label(Child(runtime, "Brand", card.GameObject).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(780, 50), new Vector2(0.5f, 0)),
                "Lanternmoth, a physics puzzle of candy and cannons", 30, Muted);

            var status = Label(Child(runtime, "Status", root).Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(900, 60), new Vector2(0.5f, 0)),
                "Watch to the end for your reward", 40, Color.White);

            var closeRect = Child(runtime, "Close", root).Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(480, 150), new Vector2(0.5f, 0));
            Picture(closeRect, Sprite("button_primary"), Color.White, sliced: true);
            closeRect.GameObject.AddComponent<Button>().onClick.AddListener(close);
            Label(Child(runtime, "Label", closeRect.GameObject).Stretch(), "Close", 52, Color.White).shadowColor = Color.Parse("#0000003D");
            closeRect.GameObject.SetActive(false);

            var built = new SponsoredAdCard(runtime, root, countdown, status, closeRect.GameObject, seconds);
            runtime.DontDestroyOnLoad(root);
            return built;
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    /// <summary>
    /// Runs every frame of the count but touches the label only when the whole second changes.
    /// Rounding up means 4.2 shows 5, 4.0 shows 4 and 0.1 shows 1, so 0 appears only when the time
    /// is up. The clamp keeps the index inside the prepared texts.
    /// </summary>
    public void ShowSecondsLeft(float seconds)
    {
        int whole = Math.Clamp((int)MathF.Ceiling(seconds), 0, _secondsTexts.Length - 1);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _countdown.text = _secondsTexts[whole];
    }

    /// <summary>
    /// Has to follow the last ShowSecondsLeft: _shownSeconds is not updated here, so a later call
    /// with a different second would write over this text. The ad keeps the order by leaving Tick
    /// early once Earned is set.
    /// </summary>
    public void ShowEarned()
    {
        _countdown.text = "Reward earned";
        _status.text = "Thanks for watching!";
        _status.color = Gold;
        _closeButton.SetActive(true);
    }

    /// <summary>
    /// Scene loads leave the card standing, so the ad must call this itself; TakeDown does, then
    /// drops its reference.
    /// </summary>
    public void Remove() => _runtime.Destroy(_root);

    private static RectTransform Child(Runtime runtime, string name, GameObject parent)
    {
        var go = runtime.CreateObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    private static Image Picture(RectTransform at, Sprite? sprite, Color color, bool sliced)
    {
        var image = at.GameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        if (sliced) image.imageType = ImageType.Sliced;
        return image;
    }

    private static Text Label(RectTransform at, string text, float size, Color color)
    {
        var label = at.GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }
}
