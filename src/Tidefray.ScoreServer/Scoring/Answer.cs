namespace Tidefray.ScoreServer.Scoring;

/// <summary>An HTTP status and the plain-text body that goes with it.</summary>
internal readonly record struct Answer(int Status, string Body, ReadOnlyMemory<byte> Bytes = default)
{
    public static Answer Ok(string body) => new(200, body);
    public static Answer Error(int status, string reason) => new(status, "Error:" + reason);
    public static readonly Answer Null = new(200, "null");
    public static readonly Answer Unavailable = Error(503, "unavailable");
    public static readonly Answer Internal = Error(500, "internal");
}
