namespace Lanternmoth.Engine;

/// <summary>
/// The strokes of one frame, filled by the runtime's <see cref="LineEmitter"/>s when the
/// renderer asks. Kept and cleared by its owner, so steady frames allocate nothing.
/// </summary>
public sealed class LineBatch
{
    private LineStroke[] _strokes = new LineStroke[16];

    public int Count { get; private set; }

    public ref readonly LineStroke this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _strokes[index];
        }
    }

    public void Add(in LineStroke stroke)
    {
        if (Count == _strokes.Length) Array.Resize(ref _strokes, _strokes.Length * 2);
        _strokes[Count++] = stroke;
    }

    public void Clear() => Count = 0;

    /// <summary>Clears the batch, then lets every enabled emitter of the runtime add its strokes, in the order they were enabled.</summary>
    public void Collect(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Clear();
        if (runtime.Services.Find<LineEmitters>() is not { } emitters) return;
        var list = emitters.Emitters;
        for (int i = 0; i < list.Count; i++) list[i].EmitLines(this);
    }
}
