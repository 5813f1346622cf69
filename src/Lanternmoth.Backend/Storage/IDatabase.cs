namespace Lanternmoth.Backend.Storage;

/// <summary>
/// The provider-dependent part of storage: lending a tuned connection and creating the
/// schema. Everything above it speaks plain parameterised SQL, so another provider only
/// needs another implementation of this.
/// </summary>
public interface IDatabase
{
    /// <summary>Runs one unit of work. Implementations may run units one at a time.</summary>
    Task<T> RunAsync<T>(Func<IDbSession, Task<T>> work, CancellationToken cancellationToken);

    void EnsureSchema();
}
