using System.Text.Json;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// Keeps the window placement in a small JSON file in the data folder. A missing or damaged
/// file reads as nothing saved; a write goes to a temporary file that then replaces the old
/// one, so a crash mid-write never leaves a broken file; a write that fails takes its temporary
/// file away again and throws.
/// </summary>
public static class WindowPlacementStore
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static WindowPlacement? Load(string dataFolder)
    {
        var file = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(file)) return null;
            return JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(file), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public static void Save(string dataFolder, WindowPlacement placement)
    {
        Directory.CreateDirectory(dataFolder);
        var file = Path.Combine(dataFolder, FileName);
        var temp = file + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(placement, Json));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays as it was; the half-done new one must not pile up beside it.
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the save itself already failed and says so.
        }
    }
}
