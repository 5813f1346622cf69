namespace Lanternmoth.Engine;

/// <summary>Holds the typed argument, so a value-type argument is not boxed on every call.</summary>
internal sealed class BoundCall<T>(Action<T> call, T argument) : IBoundCall
{
    public void Invoke() => call(argument);
}
