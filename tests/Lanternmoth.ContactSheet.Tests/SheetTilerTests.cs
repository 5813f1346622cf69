/*
 * Checks the contact sheet that SheetTiler.Write produces by reading its pixels back. Nine
 * flat-coloured pictures are saved, tiled and labelled, then the sheet's size and the centres of
 * chosen tiles are compared with positions worked out from SheetTiler's own constants. The finally
 * blocks release the loaded sheet and delete the folder even when an assertion fails.
 */
using Raylib_cs;

namespace Lanternmoth.ContactSheet.Tests;

public class SheetTilerTests
{
    [DisplayFact]
    public void Pictures_land_in_rows_under_their_labels()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternmoth-tiler-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Nine portrait pictures, each one flat colour: a second row holds the ninth.
            var tiles = new List<(string, string)>();
            for (int i = 0; i < 9; i++)
            {
                var file = Path.Combine(folder, $"{i}.png");
                // The colour encodes the index, from (0, 200, 100) for 0 to (160, 40, 100) for 8,
                // so a misplaced tile shows.
                var image = Raylib.GenImageColor(540, 960, new Color(20 * i, 200 - 20 * i, 100, 255));
                Raylib.ExportImage(image, file);
                Raylib.UnloadImage(image);
                tiles.Add(($"Level {i + 1}", file));
            }
            var sheetFile = Path.Combine(folder, "sheet.png");
            var font = Path.Combine(GameContent.DefaultRoot, "fonts", "Comfortaa-Bold.ttf");

            SheetTiler.Write(tiles, font, sheetFile);

            var sheet = Raylib.LoadImage(sheetFile);
            try
            {
                // Multiplying before dividing keeps the 540 by 960 proportions in whole numbers;
                // 960 / 540 alone would give 1.
                int tileHeight = 960 * SheetTiler.TileWidth / 540, cell = SheetTiler.LabelHeight + tileHeight;
                // One gap comes before the first column and one after each column, and likewise
                // for the two rows.
                Assert.Equal((SheetTiler.Gap + SheetTiler.Columns * (SheetTiler.TileWidth + SheetTiler.Gap), SheetTiler.Gap + 2 * (cell + SheetTiler.Gap)),
                    (sheet.Width, sheet.Height));
                // With eight columns, 7 ends the first row and 8 starts the second: 8 % 8 = 0 and
                // 8 / 8 = 1.
                foreach (int i in new[] { 0, 7, 8 })
                {
                    int x = SheetTiler.Gap + i % SheetTiler.Columns * (SheetTiler.TileWidth + SheetTiler.Gap) + SheetTiler.TileWidth / 2;
                    int y = SheetTiler.Gap + i / SheetTiler.Columns * (cell + SheetTiler.Gap) + SheetTiler.LabelHeight + tileHeight / 2;
                    var c = Raylib.GetImageColor(sheet, x, y);
                    Assert.Equal((20 * i, 200 - 20 * i, 100), (c.R, c.G, c.B));
                }
                // The label strip above the first picture carries its text: not the background alone.
                bool lettered = false;
                // Scans one pixel row through the middle of the label strip and stops at the first
                // pixel with red above 150, so it proves light lettering is there, not what it
                // says.
                for (int x = SheetTiler.Gap; x < SheetTiler.Gap + SheetTiler.TileWidth && !lettered; x++)
                    lettered = Raylib.GetImageColor(sheet, x, SheetTiler.Gap + SheetTiler.LabelHeight / 2).R > 150;
                Assert.True(lettered, "no label above the first picture");
            }
            finally
            {
                Raylib.UnloadImage(sheet);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
