namespace Lanternmoth.Engine;

public enum LoadSceneMode
{
    /// <summary>Replace every loaded scene except the objects kept across scene changes.</summary>
    Single,
    /// <summary>Add the scene beside the loaded ones.</summary>
    Additive,
}
