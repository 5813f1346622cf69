namespace Lanternmoth.LevelChecker.Tests;

/// <summary>The repository's content folder, found by walking up to the solution file.</summary>
internal static class RepositoryContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the test's folder.");
    }
}
