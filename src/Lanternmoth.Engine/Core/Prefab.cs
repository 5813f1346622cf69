using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>A template that creates an object tree, referenced by name from scenes.</summary>
public abstract class Prefab : EngineObject
{
    /// <summary>Creates the tree's objects (inside a batch opened by the caller) and returns its root.</summary>
    protected abstract GameObject Build(Runtime runtime, Transform? parent);

    public GameObject Instantiate(Runtime runtime, Transform? parent = null)
    {
        runtime.BeginBatch();
        try
        {
            var go = Build(runtime, parent);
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
            var go = Build(runtime, parent);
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
