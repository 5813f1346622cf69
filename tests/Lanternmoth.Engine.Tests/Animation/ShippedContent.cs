/*
 * Gives tests the paths of the real animations and sounds; PathOf joins a relative path to Folder,
 * which searches anew on each read.
 */
namespace Lanternmoth.Engine.Tests.Animation;

/// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
internal static class ShippedContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // Asking for animations.json passes over an unrelated folder that happens to be
                // called content.
                if (File.Exists(Path.Combine(candidate, "animations.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("No content folder above the test binaries.");
        }
    }

    public static string PathOf(string relative) => Path.Combine(Folder, relative);
}
