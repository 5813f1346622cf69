using Lanternmoth.Game.Tests.Content;

namespace Lanternmoth.Game.Tests.levels;

/// <summary>The levels of the shipped scene list (the boot scene aside), so tests follow the list as levels are added.</summary>
internal static class ShippedLevels
{
    private static readonly IReadOnlyList<string> Names = ShippedContent.Loader().Catalog.Scenes.Skip(1).ToArray();

    public static int Count => Names.Count;

    /// <summary>The last level's scene name, the one whose "Next" shows the finished screen.</summary>
    public static string Last => Names[^1];
}
