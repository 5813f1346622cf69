using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.Content;

/// <summary>The repository's content folder, read through the content host the program uses.</summary>
public static class ShippedContent
{
    public static string Root { get; } = Path.Combine(RepositoryRoot(), "content");

    /// <summary>The content as the program opens it: runtimes made from it have its sprites, particles and animations.</summary>
    public static GameContent Open() => GameContent.Open(Root);

    /// <summary>The levels of the shipped scene list, in play order (the boot scene left out).</summary>
    public static IReadOnlyList<string> Levels { get; } =
        System.Text.Json.JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(Root, "scenes.json")))![1..];

    /// <summary>A bare loader of the shipped files, for runtimes a test sets up itself.</summary>
    public static SceneLoader Loader() =>
        new(new ContentFolder(Root), new ComponentTypeRegistry().Register(typeof(BallDropper).Assembly));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the test's folder.");
    }
}
