namespace Lanternmoth.Backend.Http;

/// <summary>A short, secret-free note on how a request ended, for the request log line.</summary>
public static class RequestOutcome
{
    private static readonly object Key = new();

    public static void Set(HttpContext context, string outcome) => context.Items[Key] = outcome;

    public static string? Get(HttpContext context) => context.Items.TryGetValue(Key, out var value) ? value as string : null;
}
