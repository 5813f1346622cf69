using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>A template that creates an object tree, referenced by name from scenes.</summary>
public abstract class Prefab : EngineObject
{
    /// <summary>Creates the tree's objects (inside a batch opened by the caller) and returns its root.</summary>
    protected abstract GameObject Build(Runtime runtime, Transform? parent);

    /// <summary>Whether ended instances wait to be reused rather than being dropped (see <see cref="PrefabPool"/>).</summary>
    public virtual bool Pooled => false;

    /// <summary>An ended instance back from the pool, or a new one built (and, when pooled, taken into the pool's care).</summary>
    private GameObject BuildOrReuse(Runtime runtime, Transform? parent)
    {
        if (!Pooled) return Build(runtime, parent);
        if (runtime.Pool.TryRevive(this, parent) is { } reused) return reused;
        var go = Build(runtime, parent);
        runtime.Pool.Adopt(this, go);
        return go;
    }

    public GameObject Instantiate(Runtime runtime, Transform? parent = null)
    {
        runtime.BeginBatch();
        try
        {
            var go = BuildOrReuse(runtime, parent);
            go.Name = Name;
            return go;
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    /// <summary>Creates the tree at a world pose; Awake and OnEnable run before this returns.</summary>
    public GameObject Instantiate(Runtime runtime, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        runtime.BeginBatch();
        try
        {
            var go = BuildOrReuse(runtime, parent);
            go.Name = Name;
            go.Transform.SetPositionAndRotation(position, rotation);
            return go;
        }
        finally
        {
            runtime.EndBatch();
        }
    }
}
