namespace Lanternmoth.Engine;

/// <summary>Where scenes come from: the content loader in the game, code-built scenes in tests.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Reads and checks a scene before anything is torn down, so a bad file leaves the running
    /// scene alone. Returns null with a message naming the file, object and field on failure.
    /// </summary>
    IScenePlan? Prepare(string sceneName, out string error);
}
