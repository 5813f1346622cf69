/*
 * Pins how Newtonsoft.Json with default settings maps server answers onto UserModel, including
 * which malformed answers throw and which give null.
 */
using Newtonsoft.Json;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

public sealed class UserRecordTests
{
    [Fact]
    public void User_answers_read_with_the_library_defaults()
    {
        var numberCoins = JsonConvert.DeserializeObject<UserModel>("""{"data":{"user":{"coins":350,"created_at":"2026-01-02T03:04:05Z"}}}""")!;
        // The number 350 is converted to the string "350", so both spellings of coins read alike.
        Assert.Equal("350", numberCoins.data!.user!.coins);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), numberCoins.data.user.created_at.ToUniversalTime());

        Assert.Equal("350", JsonConvert.DeserializeObject<UserModel>("""{"data":{"user":{"coins":"350"}}}""")!.data!.user!.coins);
        Assert.Null(JsonConvert.DeserializeObject<UserModel>("""{"message":"no data","Version":"1.0.0"}""")!.data);
        // Property names match without regard to case, so "Version" fills version.
        Assert.Equal("1.0.0", JsonConvert.DeserializeObject<UserModel>("""{"Version":"1.0.0"}""")!.version);
        Assert.Null(JsonConvert.DeserializeObject<UserModel>(""));
        // Null cannot go into a non-nullable value, so the whole answer fails, not just that
        // field.
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<UserModel>("""{"data":{"user":{"updated_at":null}}}"""));
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<UserModel>("""{"statusCode":null}"""));
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<UserModel>("[1,2]"));
    }
}
