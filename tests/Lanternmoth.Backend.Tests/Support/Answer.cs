using System.Net.Http.Headers;
using System.Text.Json;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>An HTTP answer with its body parsed as JSON (parsing fails the test if it is not).</summary>
public sealed record Answer(int Status, JsonElement Body, string Text, HttpResponseHeaders Headers)
{
    public JsonElement User => Body.GetProperty("data").GetProperty("user");

    public string UserText(string key) => User.GetProperty(key).GetString()!;
}
