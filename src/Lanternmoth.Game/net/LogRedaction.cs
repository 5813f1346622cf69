using System.Text.RegularExpressions;

namespace Lanternmoth.Game;

/// <summary>
/// Shortens secrets before they reach a log line. The guest e-mail is the only thing a
/// progress upload is checked against, the device identifier recovers the account at
/// registration, and a push token addresses the device: none of them is ever logged whole.
/// </summary>
internal static partial class LogRedaction
{
    private const int ShownPrefix = 4;

    /// <summary>A user answer is well under this; a longer one is logged as its start and its length.</summary>
    public const int MaxLoggedAnswerChars = 2000;

    public static string Email(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        int at = email.IndexOf('@', StringComparison.Ordinal);
        var local = at < 0 ? email : email[..at];
        var domain = at < 0 ? "" : email[at..];
        return Prefix(local) + "…" + domain;
    }

    public static string Token(string? token) =>
        string.IsNullOrEmpty(token) ? "" : $"{Prefix(token)}… ({token.Length} chars)";

    /// <summary>
    /// An answer text with the values of its secret keys shortened, and cut after
    /// <see cref="MaxLoggedAnswerChars"/> characters; everything else as received.
    /// </summary>
    public static string AnswerText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var redacted = SecretValue().Replace(text, m =>
        {
            var value = m.Groups["value"].Value;
            var shown = m.Groups["key"].Value.Equals("email", StringComparison.OrdinalIgnoreCase) ? Email(value) : Token(value);
            return $"\"{m.Groups["key"].Value}\"{m.Groups["sep"].Value}\"{shown}\"";
        });
        if (redacted.Length <= MaxLoggedAnswerChars) return redacted;
        int cut = char.IsHighSurrogate(redacted[MaxLoggedAnswerChars - 1]) ? MaxLoggedAnswerChars - 1 : MaxLoggedAnswerChars;
        return $"{redacted[..cut]}… ({text.Length} chars)";
    }

    private static string Prefix(string s) => s.Length <= ShownPrefix ? "" : s[..ShownPrefix];

    [GeneratedRegex("\"(?<key>email|fcm_token|mobile_id)\"(?<sep>\\s*:\\s*)\"(?<value>(?:[^\"\\\\]|\\\\.)*)\"", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretValue();
}
