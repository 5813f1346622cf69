using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

/// <summary>
/// A headless level built in code: a main camera at the origin looking at a 10-unit-high view,
/// scripted pointer input in world units, and a log kept in memory.
/// </summary>
internal sealed class PieceScene
{
    public readonly ScriptedInputSource Pointer = new();
    public readonly MemoryLogSink Log = new();
    public readonly Runtime Rt;

    public PieceScene()
    {
        Rt = new Runtime(new RuntimeOptions { Input = Pointer });
        Rt.Log.AddSink(Log);
        var cam = Rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().orthographicSize = 5f;
    }

    public void Down(int frame, float x, float y) => Pointer.Add(frame, PointerEventKind.Down, new Vector2(x, y));

    public void Move(int frame, float x, float y) => Pointer.Add(frame, PointerEventKind.Move, new Vector2(x, y));

    public void Up(int frame, float x, float y) => Pointer.Add(frame, PointerEventKind.Up, new Vector2(x, y));

    public Transform Marker(string name, float x, float y, float z = 0f)
    {
        var go = Rt.CreateObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        return go.Transform;
    }

    /// <summary>
    /// Creates an object and lets <paramref name="build"/> add and set its components inside one
    /// batch, as a scene load would: every Awake sees the finished object.
    /// </summary>
    public GameObject Object(string name, Vector3 at, Action<GameObject> build, Transform? parent = null)
    {
        Rt.BeginBatch();
        var go = Rt.CreateObject(name, parent);
        go.Transform.Position = at;
        build(go);
        Rt.EndBatch();
        return go;
    }

    public static BoxCollider2D Box(GameObject go, float w, float h, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(w, h);
        box.isTrigger = trigger;
        return box;
    }

    public static Vector2 Flat(Transform t) => new(t.Position.X, t.Position.Y);
}
