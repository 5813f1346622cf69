namespace Lanternmoth.Engine;

/// <summary>The enabled <see cref="LineEmitter"/>s of a runtime, in the order they were enabled.</summary>
public sealed class LineEmitters
{
    private readonly List<LineEmitter> _emitters = new();

    /// <summary>The runtime's list, created on first use.</summary>
    public static LineEmitters For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var r = runtime.Services.Find<LineEmitters>();
        if (r is null)
        {
            r = new LineEmitters();
            runtime.Services.Set(r);
        }
        return r;
    }

    public IReadOnlyList<LineEmitter> Emitters => _emitters;

    internal void Add(LineEmitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Remove(LineEmitter emitter) => _emitters.Remove(emitter);
}
