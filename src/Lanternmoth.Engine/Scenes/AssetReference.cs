namespace Lanternmoth.Engine;

/// <summary>
/// A shared data asset named by a field. Each runtime makes it once, on first use: the type and
/// fields come from its file when it has one, otherwise it is the field's type with defaults.
/// Assets the program installs itself (<see cref="Installed"/>) are only looked up.
/// </summary>
internal sealed class AssetReference(string name, Type fieldType, AssetPlan? plan, bool installed, Where at) : ValuePlan
{
    public bool Installed { get; } = installed;

    public override object? Create(BuildContext context)
    {
        var assets = context.Runtime.Assets;
        var existing = assets.Find<DataAsset>(name);
        if (existing is not null)
        {
            if (fieldType.IsInstanceOfType(existing)) return existing;
            context.Runtime.Log.Error($"{at}: asset '{name}' is a {existing.GetType().Name}, not a {fieldType.Name}");
            return null;
        }
        if (Installed)
        {
            context.Runtime.Log.Error($"{at}: no {fieldType.Name} named '{name}' was installed in this runtime");
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(plan?.Type ?? fieldType)!;
        asset.Name = name;
        // Registered before its fields are set, so assets that name each other meet the same instances.
        assets.Add(asset);
        if (plan is not null)
            foreach (var field in plan.Fields) field.Apply(asset, context);
        asset.OnLoaded();
        return asset;
    }
}
