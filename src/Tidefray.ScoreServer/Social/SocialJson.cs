using System.Text.Json.Serialization;

namespace Tidefray.ScoreServer.Social;

/// <summary>Source-generated JSON for the social network's answers.</summary>
[JsonSerializable(typeof(ErrorBody))]
internal sealed partial class SocialJson : JsonSerializerContext;
