namespace Lanternmoth.Engine;

/// <summary>A data asset's file: its type and the fields to set when a runtime first needs it.</summary>
internal sealed class AssetPlan(string name)
{
    public string Name { get; } = name;

    /// <summary>Null when the file could not be read far enough to know.</summary>
    public Type? Type { get; set; }

    public List<FieldPlan> Fields { get; } = new();

    /// <summary>The file's own problems, repeated wherever the asset is named.</summary>
    public List<string> Errors { get; } = new();
}
