using System.Numerics;
using Raylib_cs;

namespace Lanternmoth.ContactSheet;

/// <summary>
/// Tiles level pictures into one image, in rows of <see cref="Columns"/>, each scaled to
/// <see cref="TileWidth"/> wide with its label on a strip above it, in the game's own font.
/// </summary>
/// <remarks>
/// Raylib draws text on images with a font's glyph texture, so the tiler opens a hidden 1×1
/// window for the time it works.
/// </remarks>
public static class SheetTiler
{
    public const int Columns = 8;
    public const int TileWidth = 180;
    public const int LabelHeight = 30;
    public const int Gap = 6;
    private const int FontSize = 22;

    private static readonly Color Background = new(24, 22, 38, 255);
    private static readonly Color LabelColor = new(255, 214, 140, 255);

    /// <summary>Writes the sheet of <paramref name="tiles"/> (label, picture file) to <paramref name="output"/> as PNG.</summary>
    public static void Write(IReadOnlyList<(string Label, string Picture)> tiles, string fontFile, string output)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        if (tiles.Count == 0) throw new ArgumentException("nothing to tile", nameof(tiles));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, "contact sheet");
        try
        {
            var font = Raylib.LoadFontEx(fontFile, FontSize * 2, null, 0);
            var pictures = tiles.Select(t => Raylib.LoadImage(t.Picture)).ToArray();
            try
            {
                // Every picture is scaled to one width; the tallest sets the row height.
                int tileHeight = pictures.Max(p => (int)MathF.Round(p.Height * (float)TileWidth / p.Width));
                int columns = Math.Min(Columns, tiles.Count);
                int rows = (tiles.Count + columns - 1) / columns;
                int cellHeight = LabelHeight + tileHeight;
                var sheet = Raylib.GenImageColor(Gap + columns * (TileWidth + Gap), Gap + rows * (cellHeight + Gap), Background);
                for (int i = 0; i < tiles.Count; i++)
                {
                    int x = Gap + i % columns * (TileWidth + Gap), y = Gap + i / columns * (cellHeight + Gap);
                    var picture = pictures[i];
                    int height = (int)MathF.Round(picture.Height * (float)TileWidth / picture.Width);
                    Raylib.ImageResize(ref picture, TileWidth, height);
                    pictures[i] = picture;
                    Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, TileWidth, height), new Rectangle(x, y + LabelHeight, TileWidth, height), Color.White);
                    var size = Raylib.MeasureTextEx(font, tiles[i].Label, FontSize, 1);
                    Raylib.ImageDrawTextEx(ref sheet, font, tiles[i].Label,
                        new Vector2(x + (TileWidth - size.X) / 2f, y + (LabelHeight - size.Y) / 2f), FontSize, 1, LabelColor);
                }
                var dir = Path.GetDirectoryName(Path.GetFullPath(output));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(sheet, output)) throw new IOException($"could not write '{output}'");
                Raylib.UnloadImage(sheet);
            }
            finally
            {
                foreach (var p in pictures) Raylib.UnloadImage(p);
                Raylib.UnloadFont(font);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
