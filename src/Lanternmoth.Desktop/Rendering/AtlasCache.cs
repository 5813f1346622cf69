using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// The sprite atlas's packed pages kept in the data folder, so a start after the first one loads
/// them instead of rasterising every sprite again (half a second before the first frame). A
/// file is named by a hash of everything the pixels come from: the sprite list and its file, the
/// pictures, the scale and this build of the program, so a changed sprite, picture or rasteriser
/// never reads an old file. Only the latest file is kept. A missing, partial or unreadable file
/// is a miss, never an error: the atlas is then simply made as on the first start.
/// </summary>
internal sealed class AtlasCache
{
    private const int Magic = 0x4C544C41; // "ALTL"
    private readonly string _folder;
    private readonly string _file;

    public AtlasCache(string folder, string contentFolder, IReadOnlyList<Lanternmoth.Engine.Sprite> sprites, float scale)
    {
        _folder = folder;
        _file = Path.Combine(folder, Key(contentFolder, sprites, scale) + ".atlas");
    }

    /// <summary>The pages and each sprite's place (page, x, y, width, height), or null on a miss.</summary>
    public (byte[][] Pages, (int Page, int X, int Y, int W, int H)[] Slots)? TryLoad(int spriteCount, int pageSize)
    {
        try
        {
            if (!File.Exists(_file)) return null;
            using var stream = new ZLibStream(File.OpenRead(_file), CompressionMode.Decompress);
            using var reader = new BinaryReader(stream);
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != pageSize) return null;
            int pageCount = reader.ReadInt32(), count = reader.ReadInt32();
            if (count != spriteCount || pageCount < 0 || pageCount > 64) return null;
            var slots = new (int, int, int, int, int)[count];
            for (int i = 0; i < count; i++) slots[i] = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            var pages = new byte[pageCount][];
            for (int p = 0; p < pageCount; p++)
            {
                pages[p] = new byte[pageSize * pageSize * 4];
                stream.ReadExactly(pages[p]);
            }
            return (pages, slots);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Writes the pages on a worker thread, so the frame that made them is not held up; the pages must not change afterwards.</summary>
    public void SaveInBackground(byte[][] pages, (int Page, int X, int Y, int W, int H)[] slots, int pageSize) =>
        Task.Run(() => Save(pages, slots, pageSize));

    private void Save(byte[][] pages, (int Page, int X, int Y, int W, int H)[] slots, int pageSize)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            // Written under a temporary name and moved into place: a start never reads half a file.
            var temp = _file + "." + Environment.ProcessId + ".tmp";
            using (var stream = new ZLibStream(File.Create(temp), CompressionLevel.Fastest))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(pageSize);
                writer.Write(pages.Length);
                writer.Write(slots.Length);
                foreach (var (page, x, y, w, h) in slots)
                {
                    writer.Write(page);
                    writer.Write(x);
                    writer.Write(y);
                    writer.Write(w);
                    writer.Write(h);
                }
                foreach (var page in pages) writer.Write(page);
            }
            File.Move(temp, _file, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(_folder))
                if (!string.Equals(old, _file, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a later start is slower for it.
        }
    }

    private static string Key(string contentFolder, IReadOnlyList<Lanternmoth.Engine.Sprite> sprites, float scale)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(BitConverter.GetBytes(scale));
        AppendFile(hash, Path.Combine(contentFolder, "sprites.json"));
        foreach (var sprite in sprites)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(sprite.Name + "\n"));
            if (sprite.TexturePath is { } picture) AppendFile(hash, Path.Combine(contentFolder, picture));
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..24];
    }

    private static void AppendFile(IncrementalHash hash, string file)
    {
        if (File.Exists(file)) hash.AppendData(File.ReadAllBytes(file));
        else hash.AppendData("missing"u8);
    }
}
