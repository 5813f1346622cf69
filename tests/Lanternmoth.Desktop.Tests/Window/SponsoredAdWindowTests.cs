using System.Numerics;
using System.Reflection;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Raylib_cs;

namespace Lanternmoth.Desktop.Tests.Window;

/// <summary>
/// Out of lives on level 3, the player presses the life popup's video offer: the window draws
/// the sponsored card over the level, counting down, at a tall and at a wide window size.
/// </summary>
public class SponsoredAdWindowTests
{
    /// <summary>
    /// Empties the game's class-wide live slots, which a level run earlier in this process left
    /// holding its components (one level runtime per process is what the game allows).
    /// </summary>
    private static void ForgetEarlierRuns()
    {
        foreach (var type in typeof(Lanternmoth.Game.LevelManager).Assembly.GetTypes())
        {
            const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;
            if (type.GetField("instance", Static) is { } field && field.FieldType == type) field.SetValue(null, null);
            if (type.GetProperty("Instance", Static) is { CanWrite: true } property && property.PropertyType == type) property.SetValue(null, null);
        }
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_video_offer_puts_the_sponsored_card_over_the_level(int width, int height)
    {
        ForgetEarlierRuns();
        using var folder = new TempFolder();
        using (var prefs = new SqlitePreferences(folder.Path, e => Assert.Fail(e)))
        {
            var today = StoredTime.Format(DateTime.Now);
            prefs.SetString("LastRewardOpenTime", today);
            prefs.SetString("LastSpinOpenTime", today);
            prefs.SetInt("Life", 0);
            prefs.SetInt("Gems", 250);
        }
        // The camera keeps its height and the canvas fits it, so the offer is at the same world point either way.
        var videoOffer = new Vector2(1.9f, -1.1f);
        var file = System.IO.Path.Combine(folder.Path, "shot.png");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = WindowApp.Run(new WindowOptions
        {
            Scene = "Level03",
            Screenshot = file,
            Frames = 200,
            Seed = 0,
            Size = (width, height),
            DataDir = folder.Path,
            ContentRoot = RepositoryContent.Root,
            Input = [new(70, PointerEventKind.Down, videoOffer), new(73, PointerEventKind.Up, videoOffer)],
        }, output, errors);

        Assert.True(code == ExitCodes.Ok, errors.ToString());
        if (Environment.GetEnvironmentVariable("LANTERNMOTH_KEEP_SHOTS") is { Length: > 0 } keep)
            File.Copy(file, System.IO.Path.Combine(keep, $"ad-{width}x{height}.png"), overwrite: true);
        Assert.Contains("Rewarded ad full screen content opened.", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("Reward Given for watching ad", output.ToString(), StringComparison.Ordinal);
        var image = Raylib.LoadImage(file);
        try
        {
            float k = Math.Min(width / 1080f, height / 1920f);
            // The countdown pill in the top-right corner, beside its text.
            var pill = Raylib.GetImageColor(image, (int)(width - 180 * k), (int)(82 * k));
            Assert.True(pill.R > 200 && pill.G > 150 && pill.B < 110, $"countdown pill {pill.R},{pill.G},{pill.B}");
            // The white card in the middle, left of its picture.
            var card = Raylib.GetImageColor(image, (int)(width / 2f - 420 * k), (int)(height / 2f - 60 * k));
            Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"card {card.R},{card.G},{card.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
