namespace Tidefray.ScoreServer.Storage;

/// <summary>Display fields of one player, as stored (sanitised only on output).</summary>
internal sealed record PlayerRow(string PlayerId, string Name, string Avatar, int Score, bool Hidden);

/// <summary>A validated score post.</summary>
internal sealed record ScorePostData(string PlayerId, string Name, string Email, string Avatar, string Device, int Score, long K);

/// <summary>A validated level-score post.</summary>
internal sealed record LevelPostData(int Level, string PlayerId, string Name, string Avatar, int Score, long K);

/// <summary>One row of the post audit.</summary>
internal sealed record AuditEntry(long ReceivedAt, AuditEndpoint Endpoint, string PlayerId, int? Level, long? Score, long? K,
    string Outcome, byte[]? ClientIpHash, string? DeviceId);

/// <summary>The stored state of a player after a write: the board key and whether the player is hidden.</summary>
internal readonly record struct StoredPlayer(string PlayerId, int Score, long ScoreAt, bool Hidden);

/// <summary>A player's state after a score post: the board key and the display fields as stored, and its change number (PostgreSQL).</summary>
internal readonly record struct UpsertedPlayer(StoredPlayer Stored, string Name, string Avatar, long Seq);

internal enum AuditEndpoint
{
    ScorePost = 1,
    LevelPost = 2,
}
