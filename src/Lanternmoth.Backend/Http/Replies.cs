/*
 * Builds the JSON replies for the endpoints, the rate limiter, the exception handler and the
 * bodiless-status hook. Message and error replies share one envelope writer, while user replies
 * add the guest's record. The status code goes both on the HTTP response and into the body, and
 * errors carry the configured version just as successes do.
 */
using Lanternmoth.Backend.Storage;
using Lanternmoth.Backend.Wire;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.WebUtilities;

namespace Lanternmoth.Backend.Http;

/// <summary>Writes every answer as a JSON envelope, so the game's client can always read it.</summary>
public static class Replies
{
    public static Task WriteMessageAsync(HttpContext context, string message) =>
        WriteEnvelopeAsync(context, StatusCodes.Status200OK, message, error: false);

    public static Task WriteErrorAsync(HttpContext context, int statusCode, string message) =>
        WriteEnvelopeAsync(context, statusCode, message, error: true);

    public static Task WriteUserAsync(HttpContext context, Guest guest, string message)
    {
        // The status has to be set before the body is written, because it can't change once the
        // response has started.
        context.Response.StatusCode = StatusCodes.Status200OK;
        var answer = new UserModel
        {
            Message = message,
            Error = false,
            StatusCode = StatusCodes.Status200OK,
            Data = new UserData { User = guest.ToUserRecord() },
            Version = Settings(context).CurrentVersion,
        };
        return context.Response.WriteAsJsonAsync(answer, BackendJsonContext.Default.UserModel, contentType: null, context.RequestAborted);
    }

    /// <summary>
    /// The last resort for exceptions: a generic answer, with the detail left to the server log.
    /// Malformed HTTP that the server itself detected keeps its 4xx status.
    /// </summary>
    public static Task WriteUnhandledAsync(HttpContext context)
    {
        // A missing feature or error fails the type test below and ends as a 500.
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        if (error is BadHttpRequestException bad)
        {
            RequestOutcome.Set(context, "bad request");
            // The exception's own text is not sent; the client gets one of two fixed messages.
            var message = bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "Request body too large" : "Bad request";
            return WriteErrorAsync(context, bad.StatusCode, message);
        }

        RequestOutcome.Set(context, "failed");
        return WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "Internal server error");
    }

    /// <summary>Gives bodiless error statuses (unknown path, wrong method) an envelope too.</summary>
    public static Task WriteStatusAsync(StatusCodeContext statusContext)
    {
        var context = statusContext.HttpContext;
        var status = context.Response.StatusCode;
        // The standard phrase becomes the message, for example "Not Found" for 404. A code without
        // a known phrase gives an empty message.
        return WriteErrorAsync(context, status, ReasonPhrases.GetReasonPhrase(status));
    }

    private static Task WriteEnvelopeAsync(HttpContext context, int statusCode, string message, bool error)
    {
        context.Response.StatusCode = statusCode;
        var envelope = new ApiEnvelope
        {
            Message = message,
            Error = error,
            StatusCode = statusCode,
            Version = Settings(context).CurrentVersion,
        };
        // Serialization uses the generated metadata for this type, and a null content type selects
        // the default JSON one. The write is cancelled if the client disconnects.
        return context.Response.WriteAsJsonAsync(envelope, BackendJsonContext.Default.ApiEnvelope, contentType: null, context.RequestAborted);
    }

    private static BackendSettings Settings(HttpContext context) =>
        context.RequestServices.GetRequiredService<BackendSettings>();
}
