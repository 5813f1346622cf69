using System.Numerics;

namespace Lanternmoth.Engine.Tests.UI;

/// <summary>A runtime with a screen of a chosen size, one canvas, scripted pointer input in screen pixels (no camera), and helpers to add widgets.</summary>
public sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Input = new ScriptedInputSource();
        Runtime = new Runtime(new RuntimeOptions { Input = Input });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        var go = Runtime.CreateObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
    }

    public Runtime Runtime { get; }

    public Canvas Canvas { get; }

    public ScriptedInputSource Input { get; }

    /// <summary>An element anchored at a point of its parent (the canvas by default), its pivot at the same point.</summary>
    public RectTransform Rect(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = Runtime.CreateObject(name, parent ?? Canvas.Transform);
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    public Image Image(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null) =>
        Rect(name, anchor, position, size, parent).GameObject.AddComponent<Image>();

    public Button Button(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Rect(name, anchor, position, size, parent);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Queues a pointer event (screen pixels) for the given frame.</summary>
    public void Pointer(int frame, PointerEventKind kind, float x, float y) => Input.Add(frame, kind, new Vector2(x, y));

    public void Frames(int count) => Runtime.StepFrames(count);
}
