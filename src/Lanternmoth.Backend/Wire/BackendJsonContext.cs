using System.Text.Json.Serialization;

namespace Lanternmoth.Backend.Wire;

[JsonSerializable(typeof(ApiEnvelope))]
[JsonSerializable(typeof(UserModel))]
internal sealed partial class BackendJsonContext : JsonSerializerContext;
