namespace Lanternmoth.Engine;

/// <summary>What the program (or a test) hands a new runtime.</summary>
public sealed class RuntimeOptions
{
    public ISceneSource? SceneSource { get; set; }

    /// <summary>Scene names in build order; a scene's index here is its build index.</summary>
    public IReadOnlyList<string> BuildScenes { get; set; } = Array.Empty<string>();

    public IInputSource? Input { get; set; }

    public IClock? Clock { get; set; }

    public Storage.IPreferences? Preferences { get; set; }

    public int Seed { get; set; }
}
