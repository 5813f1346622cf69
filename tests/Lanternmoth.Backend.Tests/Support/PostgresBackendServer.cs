namespace Lanternmoth.Backend.Tests.Support;

/// <summary>The real backend on its own fresh PostgreSQL database, dropped afterwards.</summary>
public class PostgresBackendServer : BackendServer
{
    private string? _database;

    public string ConnectionString { get; private set; } = "";

    public override async Task InitializeAsync()
    {
        // Without a cluster the tests skip themselves; the fixture then starts nothing.
        if (!PostgresTestDatabase.IsConfigured)
        {
            return;
        }

        (_database, ConnectionString) = await PostgresTestDatabase.CreateAsync();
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
        args.Add($"--ConnectionStrings:Backend={ConnectionString}");
}
