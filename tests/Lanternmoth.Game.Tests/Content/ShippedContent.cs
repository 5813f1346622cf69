using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.Content;

/// <summary>The repository's content folder, read through the loader the program uses.</summary>
public static class ShippedContent
{
    public static string Root { get; } = Path.Combine(RepositoryRoot(), "content");

    public static SceneLoader Loader() =>
        new(new ContentFolder(Root), new ComponentTypeRegistry().Register(typeof(BallDropper).Assembly));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the test's folder.");
    }
}
