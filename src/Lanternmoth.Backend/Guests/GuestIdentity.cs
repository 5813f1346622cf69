using System.Security.Cryptography;
using Lanternmoth.Backend.Storage;

namespace Lanternmoth.Backend.Guests;

/// <summary>
/// Makes the server-chosen identity of a new guest. The e-mail is the only thing a
/// progress upload is checked against, so it carries 128 random bits from the
/// cryptographic generator; the name gets its own random part so it reveals none of them.
/// </summary>
public static class GuestIdentity
{
    public const string EmailDomain = "guest.lanternmoth.invalid";

    // 32 hex digits = 128 bits.
    private const int EmailSecretHexDigits = 32;
    private const int NameTagHexDigits = 6;

    public static NewGuest CreateCandidate() => new(
        Email: $"guest-{RandomNumberGenerator.GetHexString(EmailSecretHexDigits, lowercase: true)}@{EmailDomain}",
        Name: $"Guest {RandomNumberGenerator.GetHexString(NameTagHexDigits, lowercase: true)}");
}
