using System.Reflection;

namespace Lanternmoth.Game;

/// <summary>The application's version text, as the update check compares it with the backend's.</summary>
public static class ApplicationVersion
{
    /// <summary>
    /// The build's informational version without build metadata: the SDK appends "+" and the
    /// source revision, and any difference from the backend's text would freeze the game.
    /// </summary>
    public static string Text { get; } = FromAssembly(typeof(ApplicationVersion).Assembly);

    public static string FromAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString(3) ?? "";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? informational[..plus] : informational;
    }
}
