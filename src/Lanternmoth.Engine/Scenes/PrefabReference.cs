namespace Lanternmoth.Engine;

/// <summary>A prefab file named by a field; the prefab object is shared by every reference to it.</summary>
internal sealed class PrefabReference(JsonPrefab prefab) : ValuePlan
{
    public override object? Create(BuildContext context) => prefab;
}
