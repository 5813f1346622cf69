namespace Lanternmoth.Engine;

/// <summary>A prefab whose tree is built by code: handy in tests and for engine-made helpers.</summary>
public sealed class CodePrefab : Prefab
{
    private readonly Func<Runtime, Transform?, GameObject> _build;

    public CodePrefab(string name, Func<Runtime, Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    protected override GameObject Build(Runtime runtime, Transform? parent) => _build(runtime, parent);
}
