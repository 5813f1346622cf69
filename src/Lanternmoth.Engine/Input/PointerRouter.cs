using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Sends OnMouseDown to the topmost collider under the pointer on the press frame (nearest z,
/// triggers included, "Ignore Raycast" left out), OnMouseDrag to that same target every later
/// held frame, and OnMouseUp to it wherever the release happens.
/// </summary>
internal sealed class PointerRouter
{
    private readonly Runtime _runtime;
    private readonly Collider2D[] _hits = new Collider2D[16];
    private GameObject? _target;

    public PointerRouter(Runtime runtime) => _runtime = runtime;

    public void Route()
    {
        var input = _runtime.Input;
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        if (down)
        {
            _target = null;
            var cam = _runtime.MainCamera;
            // A press on a card or button is the UI's: the colliders under it hear nothing.
            if (cam is not null && !_runtime.IsPointerOverUi())
            {
                var w = cam.ScreenToWorldPoint(input.MousePosition);
                int n = _runtime.Physics.GetRayIntersectionAll(new Vector2(w.X, w.Y), _hits, Layers.DefaultRaycastLayers);
                if (n > 0) _target = _hits[0].GameObject;
                Array.Clear(_hits, 0, n);
            }
            if (_target is not null) Send(_target, 0);
        }
        if (up)
        {
            var t = _target;
            _target = null;
            if (t is not null && t != null) Send(t, 2);
        }
        else if (!down && input.GetMouseButton(0) && _target is not null)
        {
            if (_target == null) _target = null;
            else Send(_target, 1);
        }
    }

    private void Send(GameObject go, int which)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.hooks & BehaviourHooks.Mouse) == 0 || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case 0: b.OnMouseDown(); break;
                    case 1: b.OnMouseDrag(); break;
                    default: b.OnMouseUp(); break;
                }
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
            }
        }
    }
}
