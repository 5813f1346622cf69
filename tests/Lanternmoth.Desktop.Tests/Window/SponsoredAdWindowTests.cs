using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine.Storage;
using Raylib_cs;

namespace Lanternmoth.Desktop.Tests.Window;

/// <summary>
/// Out of lives on level 3, the player presses the life popup's video offer: the window draws
/// the sponsored card over the level, counting down, at a tall and at a wide window size.
/// </summary>
public class SponsoredAdWindowTests
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public async Task The_video_offer_puts_the_sponsored_card_over_the_level(int width, int height)
    {
        using var folder = new TempFolder();
        using (var prefs = new SqlitePreferences(folder.Path, e => Assert.Fail(e)))
        {
            var today = StoredTime.Format(DateTime.Now);
            prefs.SetString("LastRewardOpenTime", today);
            prefs.SetString("LastSpinOpenTime", today);
            prefs.SetInt("Life", 0);
            prefs.SetInt("Gems", 250);
        }
        // The window opens at the size it was left at.
        WindowPlacementStore.Save(folder.Path, new WindowPlacement(width, height));
        // The camera keeps its height and the canvas fits it, so the offer is at the same world point either way.
        var input = folder.Write("watch.json", """
            [{ "frame": 70, "kind": "down", "x": 1.9, "y": -1.1 }, { "frame": 73, "kind": "up", "x": 1.9, "y": -1.1 }]
            """);
        var file = System.IO.Path.Combine(folder.Path, "shot.png");

        // A process of its own: a level run here would stay behind for the tests after it.
        var (code, output, errors) = await ChildProgram.RunAsync(
            "--scene", "Level03", "--frames", "200", "--screenshot", file, "--input", input, "--data-dir", folder.Path, "--seed", "0");

        Assert.True(code == ExitCodes.Ok, errors);
        Assert.Contains("Rewarded ad full screen content opened.", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Reward Given for watching ad", output, StringComparison.Ordinal);
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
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
