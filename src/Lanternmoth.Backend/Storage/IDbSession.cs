using System.Data.Common;

namespace Lanternmoth.Backend.Storage;

/// <summary>A connection lent to one unit of storage work.</summary>
public interface IDbSession
{
    /// <summary>
    /// A command for <paramref name="sql"/> with no parameters set. The session owns it:
    /// do not dispose it or keep it past the unit of work.
    /// </summary>
    DbCommand Command(string sql);
}
