/*
 * Finds a sound by base name and works out its playing time from header fields, after reading the
 * whole file into memory. TryReadLength picks the parser by extension: .ogg goes to TryOgg,
 * anything else to TryWav. Both parsers return false, with seconds left at 0, when a field they
 * need is missing or unusable.
 */
using System.Buffers.Binary;

namespace Lanternmoth.Engine.Audio;

/// <summary>Reads a sound file's length from its headers, without decoding it.</summary>
internal static class SoundFileInfo
{
    public static bool TryReadLength(string path, out float seconds)
    {
        seconds = 0f;
        try
        {
            // Only I/O and access failures turn into false; other exceptions, such as the one for
            // an empty path, reach the caller.
            var bytes = File.ReadAllBytes(path);
            return path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
                ? TryOgg(bytes, out seconds)
                : TryWav(bytes, out seconds);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>RIFF/WAVE: the data chunk's size over the frame size from the fmt chunk.</summary>
    internal static bool TryWav(ReadOnlySpan<byte> b, out float seconds)
    {
        seconds = 0f;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int sampleRate = 0, blockAlign = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 4, 4));
            if (size < 0) return false;
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Both values come from the fmt chunk, so a data chunk that precedes it fails.
                if (sampleRate <= 0 || blockAlign <= 0) return false;
                // A declared size beyond the file's end is cut to the bytes present. The integer
                // division below drops a partial frame: 176400 bytes at 4 per frame and 44100 Hz
                // give 44100 frames, so 1 second.
                int data = Math.Min(size, b.Length - body);
                seconds = data / blockAlign / (float)sampleRate;
                return true;
            }
            // Chunk bodies are padded to an even length: a size of 5 is stepped over as 6.
            at = body + size + (size & 1);
        }
        return false;
    }

    /// <summary>Ogg Vorbis: the last page's granule position (samples) over the rate in the identification header.</summary>
    internal static bool TryOgg(ReadOnlySpan<byte> b, out float seconds)
    {
        seconds = 0f;
        int ident = b.IndexOf("\u0001vorbis"u8);
        if (ident < 0 || ident + 16 > b.Length) return false;
        // The rate follows the 7-byte packet signature, a 4-byte version and a 1-byte channel
        // count, hence offset 12.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(ident + 12, 4));
        int last = b.LastIndexOf("OggS"u8);
        if (rate <= 0 || last < 0 || last + 14 > b.Length) return false;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8));
        if (granule < 0) return false;
        seconds = granule / (float)rate;
        return true;
    }

    public static string? FindFile(string folder, string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        // The order of Extensions decides: with both files present, the .wav is returned.
        foreach (var ext in Extensions)
        {
            var path = Path.Combine(folder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static readonly string[] Extensions = { ".wav", ".ogg" };
}
