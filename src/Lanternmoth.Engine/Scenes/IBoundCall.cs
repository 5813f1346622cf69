namespace Lanternmoth.Engine;

/// <summary>A one-argument call with its argument already chosen.</summary>
internal interface IBoundCall
{
    void Invoke();
}
