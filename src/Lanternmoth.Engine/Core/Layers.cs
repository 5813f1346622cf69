namespace Lanternmoth.Engine;

/// <summary>The 32 named physics layers of a runtime, and masks built from their names.</summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private readonly string?[] _names = new string?[Count];

    public Layers()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[4] = "Water";
        _names[UI] = "UI";
    }

    public void Define(int layer, string name)
    {
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }

    /// <summary>The layer's index, or −1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int AllLayers = ~0;

    /// <summary>What queries use when no mask is given: everything except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
