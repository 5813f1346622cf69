using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// All guest SQL. Statements are parameterised and limited to what SQLite and PostgreSQL
/// both accept (ON CONFLICT upsert, RETURNING, CASE and COALESCE), so the engine can change
/// underneath and answer alike. Each statement is atomic without an explicit transaction.
/// </summary>
public sealed class GuestRepository(IDatabase database)
{
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private const string Columns =
        "id, mobile_id, email, name, scores, levels, coins, lives, hints, destroyers, " +
        "path_predictions, total_game_played, fcm_token, created_at, updated_at";

    private const string RegisterSql = $"""
        INSERT INTO guests (mobile_id, email, name, device_name, os_version, os_system,
            scores, levels, coins, lives, hints, destroyers, path_predictions,
            total_game_played, fcm_token, created_at, updated_at)
        VALUES (@mobile_id, @email, @name, @device_name, @os_version, @os_system,
            @scores, @levels, @coins, @lives, @hints, @destroyers, @path_predictions,
            0, '', @now, @now)
        ON CONFLICT (mobile_id) DO UPDATE SET
            device_name = excluded.device_name,
            os_version = excluded.os_version,
            os_system = excluded.os_system
        RETURNING {Columns}
        """;

    private const string RefreshDeviceSql = $"""
        UPDATE guests SET device_name = @device_name, os_version = @os_version, os_system = @os_system
        WHERE mobile_id = @mobile_id
        RETURNING {Columns}
        """;

    private const string SaveProgressSql = $"""
        UPDATE guests SET scores = @scores,
            levels = CASE WHEN @levels > levels THEN @levels ELSE levels END,
            coins = @coins, lives = @lives,
            hints = COALESCE(@hints, hints),
            destroyers = COALESCE(@destroyers, destroyers),
            path_predictions = COALESCE(@path_predictions, path_predictions),
            updated_at = @now
        WHERE email = @email
        RETURNING {Columns}
        """;

    private const string RecordGameplaySql = """
        UPDATE guests SET total_game_played = total_game_played + 1, updated_at = @now
        WHERE mobile_id = @mobile_id
        """;

    private const string SavePushTokenSql = """
        UPDATE guests SET fcm_token = @fcm_token, updated_at = @now
        WHERE mobile_id = @mobile_id
        """;

    private const string SaveGamePushTokenSql = """
        UPDATE guests SET fcm_token = @fcm_token, game_id = @game_id, updated_at = @now
        WHERE mobile_id = @mobile_id
        """;

    /// <summary>
    /// Returns the guest registered for the device, creating it with <paramref name="candidate"/>
    /// when the device is new. A known device keeps its identity and progress.
    /// </summary>
    public async Task<(Guest Guest, bool Created)> RegisterAsync(
        GuestDevice device, NewGuest candidate, DateTime now, CancellationToken cancellationToken)
    {
        var guest = await database.RunAsync(
            async session =>
            {
                // A known device is the common case and needs only the update. This is no
                // read-then-write: a device that is new here goes through the upsert, and the
                // unique mobile_id makes simultaneous first registrations, from any number
                // of instances, end on one row. Trying the update first also keeps
                // PostgreSQL's id sequence from being spent on every returning guest, so both
                // engines number guests alike.
                var refresh = session.Command(RefreshDeviceSql);
                AddDevice(refresh, device);
                if (await ReadSingleAsync(refresh) is { } known)
                {
                    return known;
                }

                var command = session.Command(RegisterSql);
                AddDevice(command, device);
                Add(command, "@email", candidate.Email);
                Add(command, "@name", candidate.Name);
                AddProgress(command, NewGuest.StartingProgress);
                Add(command, "@now", FormatTimestamp(now));
                return await ReadSingleAsync(command);
            },
            cancellationToken) ?? throw new InvalidOperationException("Registration returned no row.");
        // The candidate e-mail is random, so seeing it come back means the row is new.
        return (guest, string.Equals(guest.Email, candidate.Email, StringComparison.Ordinal));
    }

    /// <summary>Stores the progress of the guest with this e-mail; null when there is none.</summary>
    public Task<Guest?> SaveProgressAsync(
        string email, GuestProgress progress, DateTime now, CancellationToken cancellationToken)
    {
        return database.RunAsync(
            async session =>
            {
                var command = session.Command(SaveProgressSql);
                Add(command, "@email", email);
                AddProgress(command, progress);
                Add(command, "@now", FormatTimestamp(now));
                return await ReadSingleAsync(command);
            },
            cancellationToken);
    }

    /// <summary>Counts one play for the device; false when the device is not registered.</summary>
    public Task<bool> RecordGameplayAsync(string mobileId, DateTime now, CancellationToken cancellationToken)
    {
        return database.RunAsync(
            async session =>
            {
                var command = session.Command(RecordGameplaySql);
                Add(command, "@mobile_id", mobileId);
                Add(command, "@now", FormatTimestamp(now));
                return await command.ExecuteNonQueryAsync() > 0;
            },
            cancellationToken);
    }

    /// <summary>Replaces the device's push token; false when the device is not registered.</summary>
    public Task<bool> SavePushTokenAsync(
        string mobileId, string fcmToken, int? gameId, DateTime now, CancellationToken cancellationToken)
    {
        return database.RunAsync(
            async session =>
            {
                var command = session.Command(gameId is null ? SavePushTokenSql : SaveGamePushTokenSql);
                Add(command, "@mobile_id", mobileId);
                Add(command, "@fcm_token", fcmToken);
                if (gameId is { } id)
                {
                    Add(command, "@game_id", id);
                }

                Add(command, "@now", FormatTimestamp(now));
                return await command.ExecuteNonQueryAsync() > 0;
            },
            cancellationToken);
    }

    private static void AddDevice(DbCommand command, GuestDevice device)
    {
        Add(command, "@mobile_id", device.MobileId);
        Add(command, "@device_name", device.DeviceName);
        Add(command, "@os_version", device.OsVersion);
        Add(command, "@os_system", device.OsSystem);
    }

    private static void AddProgress(DbCommand command, GuestProgress progress)
    {
        Add(command, "@scores", progress.Scores);
        Add(command, "@levels", progress.Levels);
        Add(command, "@coins", progress.Coins);
        Add(command, "@lives", progress.Lives);
        Add(command, "@hints", progress.Hints);
        Add(command, "@destroyers", progress.Destroyers);
        Add(command, "@path_predictions", progress.PathPredictions);
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    // A count left unset travels as a typed NULL, so every engine can resolve COALESCE.
    private static void Add(DbCommand command, string name, int? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = DbType.Int32;
        parameter.Value = value is { } number ? number : DBNull.Value;
        command.Parameters.Add(parameter);
    }

    // Statements run to completion once started: the request's cancellation only applies
    // while waiting for the database, so an aborted call never leaves a half-read result.
    private static async Task<Guest?> ReadSingleAsync(DbCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        var guest = await reader.ReadAsync() ? ReadGuest(reader) : null;

        // Step the statement to its end rather than leaving it on its row. SQLite runs its
        // automatic checkpoint only when a statement finishes by stepping, never when it is
        // reset half-read; with every write a RETURNING statement, a reader dropped after
        // the first row meant no checkpoint ever ran and the log grew without bound.
        while (await reader.ReadAsync())
        {
        }

        return guest;
    }

    private static Guest ReadGuest(DbDataReader reader)
    {
        return new Guest(
            Id: reader.GetInt32(0),
            MobileId: reader.GetString(1),
            Email: reader.GetString(2),
            Name: reader.GetString(3),
            Scores: reader.GetInt32(4),
            Levels: reader.GetInt32(5),
            Coins: reader.GetInt32(6),
            Lives: reader.GetInt32(7),
            Hints: reader.GetInt32(8),
            Destroyers: reader.GetInt32(9),
            PathPredictions: reader.GetInt32(10),
            TotalGamePlayed: reader.GetInt64(11),
            FcmToken: reader.GetString(12),
            CreatedAt: ParseTimestamp(reader.GetString(13)),
            UpdatedAt: ParseTimestamp(reader.GetString(14)));
    }

    // Fixed-width UTC text sorts correctly and means the same in every SQL dialect.
    private static string FormatTimestamp(DateTime value) =>
        value.ToUniversalTime().ToString(TimestampFormat, CultureInfo.InvariantCulture);

    private static DateTime ParseTimestamp(string text) =>
        DateTime.ParseExact(
            text,
            TimestampFormat,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
