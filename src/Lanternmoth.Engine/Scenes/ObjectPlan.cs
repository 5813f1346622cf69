using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>One object of a checked file: what the builder creates, before any of it exists.</summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(string name, ObjectPlan? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; set; }

    public ObjectPlan? Parent { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; } = Layers.Default;

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    /// <summary>Degrees about z.</summary>
    public float Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>On a prefab file's root: ended instances are kept for reuse ("pooled": true).</summary>
    public bool Pooled { get; set; }

    public List<ComponentPlan> Components { get; } = new();

    public List<ObjectPlan> Children { get; } = new();

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// The one object at a path of names from the roots ("Canvas/HUD/ShotsText"). Null when no
    /// object or more than one matches: <paramref name="matches"/> tells which.
    /// </summary>
    public static ObjectPlan? FindPath(IReadOnlyList<ObjectPlan> roots, string path, out int matches)
    {
        IReadOnlyList<ObjectPlan> level = roots;
        ObjectPlan? found = null;
        matches = 0;
        foreach (var part in path.Split('/'))
        {
            matches = 0;
            found = null;
            foreach (var candidate in level)
            {
                if (candidate.Name != part) continue;
                matches++;
                found ??= candidate;
            }
            if (matches != 1) return null;
            level = found!.Children;
        }
        return found;
    }
}
