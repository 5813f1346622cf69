namespace Lanternmoth.Backend.Tests.Support;

/// <summary>The real backend on its own fresh PostgreSQL database, dropped afterwards.</summary>
public class PostgresBackendServer : BackendServer
{
    private string? _database;

    /// <summary>
    /// The database to use. Left empty, the server makes a fresh one of its own and drops it
    /// when disposed; set, it shares that database with others and the caller drops it.
    /// </summary>
    public string ConnectionString { get; init; } = "";

    /// <summary>The connection string the running server uses.</summary>
    public string ActiveConnectionString { get; private set; } = "";

    public override async Task InitializeAsync()
    {
        // Without a cluster the tests skip themselves; the fixture then starts nothing.
        if (!PostgresTestDatabase.IsConfigured)
        {
            return;
        }

        ActiveConnectionString = ConnectionString;
        if (ActiveConnectionString.Length == 0)
        {
            (_database, ActiveConnectionString) = await PostgresTestDatabase.CreateAsync();
        }

        await StartAsync();
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (_database is not null)
        {
            await PostgresTestDatabase.DropAsync(_database);
        }
    }

    protected override void AddArguments(List<string> args) =>
        args.Add($"--ConnectionStrings:Backend={ActiveConnectionString}");
}
