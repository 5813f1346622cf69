using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are
/// derived from the parent chain on demand; levels are shallow, so nothing is cached.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>Bumped on every change of this transform's local values.</summary>
    internal int localVersion;

    /// <summary>Set once the UI has laid this object out: from then on its changes mark the UI for layout.</summary>
    internal bool uiObserved;

    public Transform? Parent => _parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Sum of the local versions up the chain: it grows whenever this transform or any ancestor
    /// moves, which is how physics bodies notice they were moved by code.
    /// </summary>
    /// <summary>Whether a change here can move or show UI: the UI has laid out this object or its parent.</summary>
    internal bool UiRelevant => uiObserved || _parent?.uiObserved == true;

    internal int WorldVersion
    {
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t._parent) v += t.localVersion;
            return v;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            localVersion++;
            if (uiObserved) GameObject.Runtime.uiVersion++;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            localVersion++;
            if (uiObserved) GameObject.Runtime.uiVersion++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            localVersion++;
            if (uiObserved) GameObject.Runtime.uiVersion++;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (z is the 2D angle, counter-clockwise).</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The object's right direction in the world (local +x).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up direction in the world (local +y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about the world z axis by the given degrees.</summary>
    public void RotateZ(float degrees) => Rotation = MathX.FromEuler(new Vector3(0, 0, degrees)) * Rotation;

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is
    /// kept and the local values change; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (uiObserved || _parent?.uiObserved == true || parent?.uiObserved == true) GameObject.Runtime.uiVersion++;
        _parent?.children.Remove(this);
        _parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else
        {
            localVersion++;
        }
        GameObject.ApplyActivityChange(wasActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>This transform's place among its parent's children (0 first); 0 for a root.</summary>
    public int GetSiblingIndex() => _parent is null ? 0 : _parent.children.IndexOf(this);

    /// <summary>Moves this transform to the end of its parent's children: UI draws it over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        var siblings = _parent.children;
        if (siblings.Count == 0 || ReferenceEquals(siblings[^1], this)) return;
        siblings.Remove(this);
        siblings.Add(this);
        if (uiObserved || _parent.uiObserved) GameObject.Runtime.uiVersion++;
    }

    /// <summary>The first descendant (depth first) with this name path, "A/B" style, or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Parents a freshly created object, before it has any lifecycle to notify.</summary>
    internal void SetParentSilently(Transform parent)
    {
        if (parent.uiObserved) GameObject.Runtime.uiVersion++;
        _parent = parent;
        parent.children.Add(this);
        GameObject.ApplyActivityChange(GameObject.ActiveInHierarchy);
    }

    internal void DetachFromParentForDestroy()
    {
        if (uiObserved || _parent?.uiObserved == true) GameObject.Runtime.uiVersion++;
        _parent?.children.Remove(this);
        _parent = null;
    }
}
