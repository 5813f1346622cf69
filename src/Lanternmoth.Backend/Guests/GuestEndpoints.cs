/*
 * Maps five form-encoded POST routes under one prefix and turns each into a call on the guest
 * repository. A request passes through the shared wrapper, which parses the form, runs the
 * matching handler and turns a rejection thrown on the way into an error reply. Handlers keep no
 * state of their own: repository, clock and settings come from the request's services. Each notes
 * its outcome before it writes the reply, so the request log has the note even if the write fails.
 */
using Lanternmoth.Backend.Http;
using Lanternmoth.Backend.Storage;

namespace Lanternmoth.Backend.Guests;

/// <summary>
/// The game's five calls. Each handler reads and validates every field first and only
/// then touches storage, so a rejected request changes nothing.
/// </summary>
public static class GuestEndpoints
{
    public const string Prefix = "/api";
    public const string RegisterPath = "/user/create/guest";
    public const string GameplayPath = "/new/gameplay";
    public const string SaveProgressPath = "/save/user/data";
    public const string PushTokenPath = "/add/fcm/token";
    public const string GamePushTokenPath = "/add/token/fcm";

    private const string UnknownUser = "User not found";

    /// <summary>
    /// The group prefix is joined to each path, so registration answers at /api/user/create/guest.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup(Prefix);
        api.MapPost(RegisterPath, Handler(RegisterGuestAsync));
        api.MapPost(GameplayPath, Handler(ReportGameplayAsync));
        api.MapPost(SaveProgressPath, Handler(SaveProgressAsync));
        api.MapPost(PushTokenPath, Handler(SavePushTokenAsync));
        api.MapPost(GamePushTokenPath, Handler(SaveGamePushTokenAsync));
    }

    /// <summary>
    /// Catches only RequestRejectedException, whether from parsing the form or from the handler.
    /// Anything else, such as a database failure, travels on to the app's exception handler.
    /// Handlers must throw before they start a reply, because the catch sets a status code and
    /// writes a body of its own.
    /// </summary>
    private static RequestDelegate Handler(Func<HttpContext, FormInput, Task> handle) => async context =>
    {
        try
        {
            var form = await FormInput.ReadAsync(context.Request, context.RequestAborted);
            await handle(context, form);
        }
        catch (RequestRejectedException rejected)
        {
            RequestOutcome.Set(context, $"rejected: {rejected.Message}");
            await Replies.WriteErrorAsync(context, rejected.StatusCode, rejected.Message);
        }
    };

    private static async Task RegisterGuestAsync(HttpContext context, FormInput form)
    {
        // Arguments are evaluated in the order written, so the first bad field decides the
        // message: with device_name and os_system both absent, the client reads "Missing field:
        // device_name".
        var device = new GuestDevice(
            MobileId: form.Identifier("mobile_id", GuestLimits.MobileIdLength),
            DeviceName: form.Text("device_name", GuestLimits.DeviceNameLength),
            OsVersion: form.Text("os_version", GuestLimits.OsVersionLength),
            OsSystem: form.Text("os_system", GuestLimits.OsSystemLength));

        // A candidate identity is made on every call, since only the repository can tell whether
        // the device is already registered. The reply uses the guest it returns, not the
        // candidate.
        var (guest, created) = await Repository(context).RegisterAsync(
            device, GuestIdentity.CreateCandidate(), Now(context), context.RequestAborted);

        RequestOutcome.Set(context, created ? $"created guest {guest.Id}" : $"returning guest {guest.Id}");
        await Replies.WriteUserAsync(context, guest, created ? "Guest created" : "Guest found");
    }

    // The game sends its device identifier under "emailId" here, unlike the upload.
    private static async Task ReportGameplayAsync(HttpContext context, FormInput form)
    {
        var mobileId = form.Identifier("emailId", GuestLimits.MobileIdLength);
        // False means that no guest matched the identifier, which becomes a 404.
        if (!await Repository(context).RecordGameplayAsync(mobileId, Now(context), context.RequestAborted))
        {
            throw new RequestRejectedException(StatusCodes.Status404NotFound, UnknownUser);
        }

        RequestOutcome.Set(context, "play counted");
        await Replies.WriteMessageAsync(context, "Gameplay recorded");
    }

    // Uploads are started and never awaited by the game, so an older one can land last: the
    // stored level only ever rises, while coins, lives and skills follow the latest upload.
    private static async Task SaveProgressAsync(HttpContext context, FormInput form)
    {
        var email = form.Identifier("emailId", GuestLimits.EmailLength);
        // A value over its cap is refused, not clamped: levels=100001 rejects the whole upload. An
        // empty coins is rejected as well, while an empty hints is passed on as null.
        var progress = new GuestProgress(
            Scores: form.Count("scores", GuestLimits.MaxScores),
            Levels: form.Count("levels", GuestLimits.MaxLevels),
            Coins: form.Count("coins", GuestLimits.MaxCoins),
            Lives: form.Count("lives", GuestLimits.MaxLives),
            // The device may hold an empty skill text (a backend copy it never replaced); that
            // says nothing about the count, so it must not cost the rest of the upload.
            Hints: form.OptionalCount("hints", GuestLimits.MaxSkillCount),
            Destroyers: form.OptionalCount("destroyers", GuestLimits.MaxSkillCount),
            PathPredictions: form.OptionalCount("pathPredictions", GuestLimits.MaxSkillCount));

        // Null stands for an unknown e-mail here. Otherwise the stored guest goes back, so the
        // game sees the values after the save.
        var guest = await Repository(context).SaveProgressAsync(email, progress, Now(context), context.RequestAborted)
            ?? throw new RequestRejectedException(StatusCodes.Status404NotFound, UnknownUser);

        RequestOutcome.Set(context, $"saved progress of guest {guest.Id}");
        await Replies.WriteUserAsync(context, guest, "Data saved");
    }

    private static async Task SavePushTokenAsync(HttpContext context, FormInput form)
    {
        var mobileId = form.Identifier("mobile_id", GuestLimits.MobileIdLength);
        var token = form.Identifier("fcm_token", GuestLimits.PushTokenLength);
        await StorePushTokenAsync(context, mobileId, token, gameId: null);
    }

    private static async Task SaveGamePushTokenAsync(HttpContext context, FormInput form)
    {
        // All three fields are read before the game is compared, so a missing token is reported
        // ahead of a wrong game id. The comparison is numeric: with the default setting, "023004"
        // matches 23004.
        var gameId = form.Count("game_id", GuestLimits.MaxGameId);
        var mobileId = form.Identifier("mobile_id", GuestLimits.MobileIdLength);
        var token = form.Identifier("fcm_token", GuestLimits.PushTokenLength);
        if (gameId != context.RequestServices.GetRequiredService<BackendSettings>().GameId)
        {
            throw new RequestRejectedException("Unknown game");
        }

        await StorePushTokenAsync(context, mobileId, token, gameId);
    }

    /// <summary>
    /// Shared end of both token routes. A null gameId marks a token sent through the route that
    /// names no game.
    /// </summary>
    private static async Task StorePushTokenAsync(HttpContext context, string mobileId, string token, int? gameId)
    {
        if (!await Repository(context).SavePushTokenAsync(mobileId, token, gameId, Now(context), context.RequestAborted))
        {
            throw new RequestRejectedException(StatusCodes.Status404NotFound, UnknownUser);
        }

        RequestOutcome.Set(context, "push token saved");
        await Replies.WriteMessageAsync(context, "Token saved");
    }

    private static GuestRepository Repository(HttpContext context) =>
        context.RequestServices.GetRequiredService<GuestRepository>();

    /// <summary>
    /// Reading the clock through the registered TimeProvider lets a configure callback substitute
    /// one. The result is UTC.
    /// </summary>
    private static DateTime Now(HttpContext context) =>
        context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime;
}
