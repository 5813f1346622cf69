/*
 * Holds the lock on a data folder, then runs the window on that same folder and checks the exit
 * code, the error text and a screenshot of the notice.
 */
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine.Storage;
using Raylib_cs;

namespace Lanternmoth.Desktop.Tests.Window;

public class SecondCopyTests
{
    [DisplayFact]
    public void A_second_window_on_a_data_folder_in_use_shows_why_and_exits_without_touching_it()
    {
        using var folder = new TempFolder();
        // Must stay in scope until the run is over, since disposing it would give up the folder.
        using var first = DataFolderLock.TryAcquire(folder.Path, out _);
        var shot = System.IO.Path.Combine(folder.Path, "notice.png");
        var errors = new StringWriter();

        int code = WindowApp.Run(new WindowOptions
        {
            Screenshot = shot,
            Frames = 3,
            DataDir = folder.Path,
            ContentRoot = RepositoryContent.Root,
        }, new StringWriter(), errors);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("already running", errors.ToString(), StringComparison.Ordinal);
        // The preferences file must not exist afterwards, which shows that the refused run created
        // no store there.
        Assert.False(File.Exists(System.IO.Path.Combine(folder.Path, SqlitePreferences.FileName)));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((NoticeWindow.Width, NoticeWindow.Height), (image.Width, image.Height));
            // The title is drawn in gold over the dark backdrop.
            int gold = 0;
            for (int y = 0; y < 80; y++)
                for (int x = 0; x < NoticeWindow.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G > 150 && c.B < 140) gold++;
                }
            // Every second column is sampled, so 100 hits stand for roughly 200 gold pixels.
            Assert.True(gold > 100, $"only {gold} gold pixels in the title band");
        }
        finally
        {
            // The image lives in native memory, so it is freed even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
