using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Trees of pooled prefabs ("pooled": true in the prefab file) that ended, kept for their
/// prefab's next instantiation so steady play allocates nothing. An ended tree goes through the
/// whole of a destroy (OnDisable, OnDestroy) and then reads as destroyed (== null) to game
/// code, exactly as if it were gone; only its objects, components and physics bodies are kept.
/// The next instantiation brings it back as the prefab first built it: the same names, tags,
/// layers, activity and local poses, every component's fields as they were before its first
/// Awake, and a fresh lifecycle (Awake, OnEnable, Start).
/// </summary>
/// <remarks>
/// A tree only goes back to the pool whole, as it was built: an object destroyed on its own,
/// moved out of it, or given or robbed of a component makes it an ordinary destroy. A prefab
/// holding a component the engine does not know how to reuse is never pooled.
/// </remarks>
internal sealed class PrefabPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<Prefab, Stack<PooledTree>> _free = new(ReferenceEqualityComparer.Instance);

    public PrefabPool(Runtime runtime) => _runtime = runtime;

    /// <summary>How many ended trees of the prefab are waiting for reuse.</summary>
    public int FreeCount(Prefab prefab) => _free.TryGetValue(prefab, out var s) ? s.Count : 0;

    /// <summary>Takes a newly built tree into the pool's care, before any of it wakes.</summary>
    public void Adopt(Prefab prefab, GameObject root)
    {
        var tree = PooledTree.Capture(prefab, root);
        if (tree is not null) root.pooledTree = tree;
    }

    /// <summary>Ends a pooled tree instead of destroying it, when it is still whole; false means destroy it as usual.</summary>
    public bool TryRetire(GameObject root)
    {
        var tree = root.pooledTree;
        if (tree is null || !ReferenceEquals(tree.Root, root) || !tree.IsWhole()) return false;
        tree.Retire(_runtime);
        if (!_free.TryGetValue(tree.Prefab, out var stack)) _free[tree.Prefab] = stack = new Stack<PooledTree>();
        stack.Push(tree);
        return true;
    }

    /// <summary>A waiting tree of the prefab brought back under the parent (inside the caller's batch), or null when none waits.</summary>
    public GameObject? TryRevive(Prefab prefab, Transform? parent)
    {
        if (!_free.TryGetValue(prefab, out var stack) || stack.Count == 0) return null;
        var tree = stack.Pop();
        tree.Revive(_runtime, parent);
        return tree.Root;
    }

    /// <summary>Forgets every waiting tree, as a scene change forgets destroyed objects.</summary>
    public void Clear() => _free.Clear();

    /// <summary>One pooled tree: its objects in build order, each with what it had when built.</summary>
    internal sealed class PooledTree
    {
        private readonly Node[] _nodes;

        private PooledTree(Prefab prefab, Node[] nodes)
        {
            Prefab = prefab;
            _nodes = nodes;
        }

        public Prefab Prefab { get; }

        public GameObject Root => _nodes[0].Object;

        public static PooledTree? Capture(Prefab prefab, GameObject root)
        {
            var nodes = new List<Node>();
            if (!CaptureNode(root, -1, nodes)) return null;
            return new PooledTree(prefab, nodes.ToArray());
        }

        private static bool CaptureNode(GameObject go, int parent, List<Node> nodes)
        {
            var t = go.Transform;
            var comps = go.Components;
            var live = new List<Component>();
            var snapshots = new List<Component>();
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Transform) continue;
                // A collider keeps its fixtures only on a rigid body of the same tree.
                if (c is Collider2D && go.GetComponentInParent<Rigidbody2D>() is null) return false;
                var snapshot = c.CloneForPool();
                // Putting the values back onto the component they came from changes nothing, and says whether it can be reused.
                if (!c.ReuseFrom(snapshot)) return false;
                live.Add(c);
                snapshots.Add(snapshot);
            }
            int index = nodes.Count;
            nodes.Add(new Node(go, parent, go.Name, go.Tag, go.Layer, go.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale,
                go.componentVersion, t.ChildCount, live.ToArray(), snapshots.ToArray()));
            for (int i = 0; i < t.ChildCount; i++)
                if (!CaptureNode(t.GetChild(i).GameObject, index, nodes)) return false;
            return true;
        }

        /// <summary>Every object still in the tree, under the same parent, with the same components and children.</summary>
        public bool IsWhole()
        {
            for (int i = 0; i < _nodes.Length; i++)
            {
                ref readonly var n = ref _nodes[i];
                var go = n.Object;
                if (go.IsDestroyed || go.componentVersion != n.ComponentVersion || go.Transform.ChildCount != n.ChildCount) return false;
                if (n.Parent >= 0 && !ReferenceEquals(go.Transform.Parent, _nodes[n.Parent].Object.Transform)) return false;
                if (go.pooledTree is { } owner && !ReferenceEquals(owner, this)) return false;
            }
            return true;
        }

        /// <summary>A destroy in every respect but the removal: the same messages in the same order, then every part reads as destroyed.</summary>
        public void Retire(Runtime runtime)
        {
            RetireNode(runtime, 0);
            var root = Root;
            var parent = root.Transform.Parent;
            root.Transform.DetachFromParentForDestroy();
            if (parent is null) root.Scene.roots.Remove(root);
        }

        private void RetireNode(Runtime runtime, int index)
        {
            ref readonly var n = ref _nodes[index];
            var go = n.Object;
            go.pendingDestroy = true;
            // Children first, as a destroy does.
            for (int i = index + 1; i < _nodes.Length; i++)
                if (_nodes[i].Parent == index) RetireNode(runtime, i);
            runtime.Coroutines.StopAllOn(go);
            var comps = n.Components;
            foreach (var c in comps)
                if (c is Behaviour b && b.enabledSent)
                {
                    b.enabledSent = false;
                    try { b.OnDisable(); } catch (Exception e) { runtime.Log.Exception(e); }
                }
            foreach (var c in comps)
                if (c is Behaviour b && b.awakened && go.everActive)
                {
                    try { b.OnDestroy(); } catch (Exception e) { runtime.Log.Exception(e); }
                }
            foreach (var c in comps)
            {
                if (c is Behaviour b) b.removed = true;
                c.OnRetired();
                c.IsDestroyed = true;
            }
            go.IsDestroyed = true;
        }

        /// <summary>Back as first built, in build order, each object joining the open batch so it wakes when the batch closes.</summary>
        public void Revive(Runtime runtime, Transform? parent)
        {
            var scene = parent?.GameObject.Scene ?? runtime.Scenes.ActiveScene;
            for (int i = 0; i < _nodes.Length; i++)
            {
                ref readonly var n = ref _nodes[i];
                var go = n.Object;
                go.ReviveAs(n.Name, n.Tag, n.Layer, n.ActiveSelf, scene);
                var t = go.Transform;
                t.LocalPosition = n.Position;
                t.LocalRotation = n.Rotation;
                t.LocalScale = n.Scale;
                if (i == 0)
                {
                    if (parent is not null) t.SetParentSilently(parent);
                    else scene.roots.Add(go);
                }
                runtime.JoinBatch(go);
                for (int k = 0; k < n.Components.Length; k++)
                {
                    var c = n.Components[k];
                    var snapshot = n.Snapshots[k];
                    c.IsDestroyed = false;
                    c.ReuseFrom(snapshot);
                    if (c is Behaviour b) b.ResetLifecycle((Behaviour)snapshot);
                    c.OnRevived();
                }
            }
        }

        private readonly record struct Node(GameObject Object, int Parent, string Name, string Tag, int Layer, bool ActiveSelf,
            Vector3 Position, Quaternion Rotation, Vector3 Scale, int ComponentVersion, int ChildCount, Component[] Components, Component[] Snapshots);
    }
}
