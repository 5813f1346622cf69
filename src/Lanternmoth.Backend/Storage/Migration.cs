namespace Lanternmoth.Backend.Storage;

/// <summary>One step of the schema, written once per engine where their SQL differs.</summary>
public sealed record Migration(int Version, string Description, string Sqlite, string Postgres);
