using System.Data.Common;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// The provider-specific part of storage: opening tuned connections and creating the
/// schema. Everything above it speaks plain parameterised SQL, so another provider only
/// needs another implementation of this.
/// </summary>
public interface IDatabase
{
    ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    void EnsureSchema();
}
