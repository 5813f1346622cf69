using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>The ordered scene list shared by every scene, and the index of the scene being played.</summary>
public sealed class SceneData : DataAsset
{
    /// <summary>Index 0 is the boot scene; 1 and up are the levels in play order.</summary>
    public string[] scenes = [];

    /// <summary>Set by each scene's flow component when it is created; lives only for the run.</summary>
    public int currentSceneIndex;
}
