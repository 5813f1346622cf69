namespace Lanternmoth.Engine;

/// <summary>Supplies the pointer once per frame: the window's mouse and touch, or a script.</summary>
public interface IInputSource
{
    PointerState Read(Runtime runtime);
}
