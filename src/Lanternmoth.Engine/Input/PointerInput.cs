using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>The pointer as the current frame sees it; edges last exactly one frame.</summary>
public sealed class PointerInput
{
    private PointerState _state;

    internal void BeginFrame(in PointerState state) => _state = state;

    /// <summary>The primary button went down this frame. Only button 0 exists.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && _state.WentDown;

    public bool GetMouseButtonUp(int button) => button == 0 && _state.WentUp;

    public bool GetMouseButton(int button) => button == 0 && _state.Held;

    /// <summary>Screen position in pixels (origin bottom-left); z is 0.</summary>
    public Vector3 MousePosition => new(_state.Position, 0f);

    public int TouchCount => _state.TouchCount;

    public PointerState State => _state;
}
