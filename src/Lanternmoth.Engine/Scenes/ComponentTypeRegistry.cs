using System.Reflection;

namespace Lanternmoth.Engine;

/// <summary>
/// The types a content file may name: components (and data assets, for asset files) from the
/// engine and from the assemblies the program registers. A type is named by its simple name;
/// when two registered assemblies share one, the full name tells them apart.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    /// <summary>A registry that knows the engine's own types.</summary>
    public ComponentTypeRegistry() => Register(typeof(Runtime).Assembly);

    /// <summary>Adds the public top-level component and data-asset types of an assembly; registering twice is harmless.</summary>
    public ComponentTypeRegistry Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly)) return this;
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsNested || type.IsAbstract || type.IsGenericTypeDefinition) continue;
            if (!typeof(Component).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type)) continue;
            Index(type.Name, type);
            if (type.FullName is { } full) Index(full, type);
        }
        return this;
    }

    private void Index(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Type>();
        list.Add(type);
    }

    /// <summary>The component type with that name (the transform included), or null with the reason.</summary>
    public Type? FindComponent(string name, out string error) => Find(name, typeof(Component), "component", out error);

    /// <summary>The data-asset type with that name, or null with the reason.</summary>
    public Type? FindAsset(string name, out string error) => Find(name, typeof(DataAsset), "asset", out error);

    private Type? Find(string name, Type baseType, string kind, out string error)
    {
        error = "";
        var found = _byName.TryGetValue(name, out var list) ? list.Where(baseType.IsAssignableFrom).ToList() : new List<Type>();
        if (found.Count == 1) return found[0];
        if (found.Count > 1)
        {
            error = $"{kind} type name '{name}' is ambiguous ({string.Join(", ", found.Select(t => t.FullName))}); use the full name";
            return null;
        }
        var near = _byName.Where(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase) && p.Value.Exists(baseType.IsAssignableFrom))
            .Select(p => p.Key).FirstOrDefault();
        error = near is null ? $"unknown {kind} type '{name}'" : $"unknown {kind} type '{name}' (did you mean '{near}'?)";
        return null;
    }
}
