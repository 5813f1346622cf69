using Lanternmoth.Desktop.Window;
using Raylib_cs;

namespace Lanternmoth.Desktop.Tests.Window;

/// <summary>
/// Opens the window on the demo scene, lets it run, saves a screenshot and checks that the
/// known parts of the scene are where they belong. Colours are checked loosely (families, not
/// values), so antialiasing and the drifting background cannot make them flaky.
/// </summary>
public class WindowScreenshotTests
{
    private static Image Shoot(TempFolder folder, int width, int height, int frames = 100) => Shoot(folder, width, height, frames, 0, new StringWriter());

    private static Image Shoot(TempFolder folder, int width, int height, int frames, int? seed, StringWriter output)
    {
        var file = System.IO.Path.Combine(folder.Path, "shot.png");
        var errors = new StringWriter();
        int code = WindowApp.Run(new WindowOptions
        {
            Scene = "WindowDemo",
            Screenshot = file,
            Frames = frames,
            Seed = seed,
            Size = (width, height),
            DataDir = folder.Path,
            ContentRoot = RepositoryContent.Root,
        }, output, errors);
        Assert.True(code == ExitCodes.Ok, errors.ToString());
        Assert.True(File.Exists(file), output.ToString());
        var image = Raylib.LoadImage(file);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        return image;
    }

    private static (int R, int G, int B) At(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    private static bool Indigo((int R, int G, int B) c) => c.B > 50 && c.B > c.R + 20 && c.R < 80 && c.G < 80;
    private static bool White((int R, int G, int B) c) => c.R > 230 && c.G > 230 && c.B > 230;
    private static bool Mint((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 60;
    private static bool Pink((int R, int G, int B) c) => c.R > 220 && c.R > c.G + 50 && c.B > 90;
    private static bool Red((int R, int G, int B) c) => c.R > 190 && c.G < 110;
    private static bool Gold((int R, int G, int B) c) => c.R > 200 && c.G > 120 && c.B < 90;

    [DisplayFact]
    public void The_demo_draws_its_background_pieces_liquid_and_interface_in_place()
    {
        using var folder = new TempFolder();
        var image = Shoot(folder, 540, 960);
        try
        {
            // Many colours: a real frame, not a cleared screen.
            var seen = new HashSet<(int, int, int)>();
            for (int y = 0; y < 960; y += 16)
                for (int x = 0; x < 540; x += 16)
                    seen.Add(At(image, x, y));
            Assert.True(seen.Count > 150, $"only {seen.Count} colours");

            // The indigo gradient, darker at the bottom.
            var top = At(image, 4, 110);
            var bottom = At(image, 4, 950);
            Assert.True(Indigo(top), $"top background {top}");
            Assert.True(Indigo(bottom), $"bottom background {bottom}");
            Assert.True(top.B > bottom.B && top.R > bottom.R, $"gradient {top} over {bottom}");

            Assert.True(Red(At(image, 47, 46)), $"heart {At(image, 47, 46)}");
            Assert.True(Gold(At(image, 401, 46)), $"coin {At(image, 401, 46)}");
            Assert.True(White(At(image, 480, 795)), $"card {At(image, 480, 795)}");
            Assert.True(Mint(At(image, 350, 890)), $"play button {At(image, 350, 890)}");
            // The bucket's liquid, filled by its shader below the surface.
            Assert.True(Pink(At(image, 270, 718)), $"liquid {At(image, 270, 718)}");
            // Above the surface the glass shows the indigo through it.
            Assert.False(Pink(At(image, 270, 625)), $"above the liquid {At(image, 270, 625)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void Without_a_seed_the_window_draws_its_own_and_names_it()
    {
        using var folder = new TempFolder();
        string SeedLine(int? seed)
        {
            var output = new StringWriter();
            Raylib.UnloadImage(Shoot(folder, 270, 480, 2, seed, output));
            return output.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("Random seed: ", StringComparison.Ordinal)) ?? "";
        }

        var first = SeedLine(null);
        var second = SeedLine(null);
        Assert.StartsWith("Random seed: ", first, StringComparison.Ordinal);
        Assert.NotEqual(first, second);
        Assert.Equal("", SeedLine(7));
    }

    [DisplayFact]
    public void A_narrow_window_widens_the_camera_to_keep_the_play_field_whole()
    {
        using var folder = new TempFolder();
        var image = Shoot(folder, 300, 960, frames: 100);
        try
        {
            // At 540x960 the liquid is at (270, 718). At 300 wide the camera keeps the 9:16 width,
            // so the world is drawn 300/540 as large around the centre: (150, 480 + 238 * 300/540).
            Assert.True(Pink(At(image, 150, 612)), $"liquid {At(image, 150, 612)}");
            Assert.False(Pink(At(image, 150, 718)), $"below the bucket {At(image, 150, 718)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void A_wide_window_keeps_the_play_field_centred_and_the_interface_at_its_edges()
    {
        using var folder = new TempFolder();
        var image = Shoot(folder, 1280, 720, frames: 40);
        try
        {
            // The camera keeps its height, so the bucket stays at the centre column; the HUD pills go to the corners.
            Assert.True(Pink(At(image, 640, 530)), $"liquid {At(image, 640, 530)}");
            Assert.True(Red(At(image, 35, 35)), $"heart {At(image, 35, 35)}");
            Assert.True(Gold(At(image, 1176, 35)), $"coin {At(image, 1176, 35)}");
            Assert.True(Indigo(At(image, 200, 400)), $"side background {At(image, 200, 400)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
