using Npgsql;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>
/// Fresh databases on the PostgreSQL cluster named by LANTERNMOTH_TEST_POSTGRES (a
/// connection string with rights to create databases; CI starts a throwaway cluster and
/// sets it). Without it the PostgreSQL tests are skipped with that reason, except under
/// CI, where a missing cluster is a failure rather than a quiet pass.
/// </summary>
public static class PostgresTestDatabase
{
    public const string Variable = "LANTERNMOTH_TEST_POSTGRES";

    public static string? AdminConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    public static bool IsConfigured => AdminConnectionString is not null;

    /// <summary>Call first in a PostgreSQL test: skips it (with the reason) when no cluster is configured.</summary>
    public static void RequireOrSkip()
    {
        if (IsConfigured)
        {
            return;
        }

        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException($"{Variable} is not set: CI must start a PostgreSQL cluster for these tests.");
        }

        Skip.If(true, $"PostgreSQL not tested: set {Variable} to a connection string of a cluster where databases may be created (see .ci/postgres-cluster.sh).");
    }

    /// <summary>Creates an empty database and returns its connection string.</summary>
    public static async Task<(string Name, string ConnectionString)> CreateAsync()
    {
        var name = "lanternmoth_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(AdminConnectionString))
        {
            await admin.OpenAsync();
            await using var create = admin.CreateCommand();
            // The name is made here from a GUID, never from input.
            create.CommandText = $"CREATE DATABASE {name}";
            await create.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name };
        return (name, builder.ConnectionString);
    }

    public static async Task DropAsync(string name)
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(AdminConnectionString);
        await admin.OpenAsync();
        await using var drop = admin.CreateCommand();
        drop.CommandText = $"DROP DATABASE IF EXISTS {name} WITH (FORCE)";
        await drop.ExecuteNonQueryAsync();
    }
}
