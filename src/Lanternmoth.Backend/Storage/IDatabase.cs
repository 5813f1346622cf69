namespace Lanternmoth.Backend.Storage;

/// <summary>
/// The provider-dependent part of storage: lending a tuned connection and bringing the
/// schema up to date. Everything above it speaks plain parameterised SQL that every engine
/// here accepts, so another provider only needs another implementation of this.
/// </summary>
public interface IDatabase
{
    /// <summary>
    /// Runs one unit of work. Implementations may run units one at a time. Every statement
    /// is atomic, but only SQLite makes a whole unit atomic: write units so that each
    /// statement leaves the data sound on its own (the repository's do).
    /// </summary>
    Task<T> RunAsync<T>(Func<IDbSession, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>Applies the migrations the database lacks; safe when several instances start at once.</summary>
    void EnsureSchema();
}
