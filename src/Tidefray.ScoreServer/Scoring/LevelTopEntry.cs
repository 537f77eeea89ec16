using System.Text.Json.Serialization;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>One element of a level's top list; every member is a JSON string, as the client reads each "as text".</summary>
internal sealed record LevelTopEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("score")] string Score,
    [property: JsonPropertyName("avatar")] string Avatar,
    [property: JsonPropertyName("facebookID")] string FacebookID);

[JsonSerializable(typeof(List<LevelTopEntry>))]
internal sealed partial class LevelTopJson : JsonSerializerContext;
