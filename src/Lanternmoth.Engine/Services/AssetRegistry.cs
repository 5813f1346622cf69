namespace Lanternmoth.Engine;

/// <summary>
/// Shared data assets (event channels, the scene list): each is created once per runtime, by
/// name, and every scene object that names it gets the same instance.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);

    public void Add(DataAsset asset)
    {
        if (_assets.ContainsKey(asset.Name)) throw new InvalidOperationException($"An asset named '{asset.Name}' already exists.");
        _assets.Add(asset.Name, asset);
    }

    public T? Find<T>(string name) where T : DataAsset => _assets.TryGetValue(name, out var a) ? a as T : null;

    /// <summary>The asset of that name, created with its defaults on first use.</summary>
    public T GetOrCreate<T>(string name) where T : DataAsset, new()
    {
        if (_assets.TryGetValue(name, out var existing))
            return existing as T ?? throw new InvalidOperationException($"Asset '{name}' is a {existing.GetType().Name}, not a {typeof(T).Name}.");
        var created = new T { Name = name };
        _assets.Add(name, created);
        created.OnLoaded();
        return created;
    }

    public IEnumerable<DataAsset> All => _assets.Values;
}
