using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Desktop;

/// <summary>
/// What the window and the headless runner check before they start, each problem written as
/// one line the player or a script can act on. Both paths share these so a bad argument reads
/// the same wherever it is given.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The scripted pointer of an --input file; false (bad argument) when it is missing or does not read.</summary>
    public static bool TryReadInput(string? file, TextWriter errors, out IReadOnlyList<ScriptedPointerEvent>? events)
    {
        events = null;
        if (file is null) return true;
        if (!File.Exists(file))
        {
            errors.WriteLine($"--input: no such file '{file}'");
            return false;
        }
        events = InputScript.Parse(File.ReadAllText(file), Path.GetFileName(file), out var problem);
        if (events is null) errors.WriteLine(problem);
        return events is not null;
    }

    /// <summary>The data folder (created if needed); false (bad argument) when it cannot be used.</summary>
    public static bool TryDataFolder(string? dataDir, TextWriter errors, out string folder)
    {
        try
        {
            folder = DataFolder.Resolve(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            errors.WriteLine($"The data folder cannot be used: {e.Message}");
            folder = "";
            return false;
        }
    }

    /// <summary>
    /// Claims the data folder for this run, to be held until the run ends; null (the folder is
    /// in use) when another running game holds it, said in a line the player can act on.
    /// </summary>
    public static DataFolderLock? ClaimDataFolder(string folder, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var claim = DataFolderLock.TryAcquire(folder, out var problem);
        if (claim is null)
        {
            errors.WriteLine($"{problem} Only one copy can play on a data folder at a time: close the other one first, or give this one another --data-dir.");
        }
        else if (!claim.Held)
        {
            errors.WriteLine(problem);
        }
        return claim;
    }

    /// <summary>The scene to start in, once the content reads; false (bad content) otherwise.</summary>
    public static bool TryStartScene(GameContent content, string? requested, TextWriter errors, out string sceneName)
    {
        sceneName = "";
        if (content.Errors.Count > 0)
        {
            errors.WriteLine(string.Join("\n", content.Errors));
            return false;
        }
        var scene = content.StartScene(requested, out var why);
        if (scene is null)
        {
            errors.WriteLine(why);
            return false;
        }
        sceneName = scene;
        return true;
    }
}
