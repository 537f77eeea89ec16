using System.Text;

namespace Tidefray.ScoreServer.Tests;

/// <summary>How the game client builds its fields: the score as Base64(score + separator + k).</summary>
public static class Wire
{
    public const string Separator = "~|~";

    public static string Score(long score, long k, string separator = Separator) => Encode($"{score}{separator}{k}");

    public static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>A URL-encoded body, fields in the order given.</summary>
    public static string Body(params (string Name, string Value)[] fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));

    public static (string, string)[] ScorePost(string id, long score, long k, string name = "Player", string avatar = "",
        string email = "nomail", string device = "device-1") =>
    [
        ("table", "user"), ("avatar", avatar), ("facebookID", id), ("score", Score(score, k)), ("k", k.ToString()),
        ("name", name), ("email", email), ("idDevice", device),
    ];

    public static (string, string)[] LevelPost(string id, int level, long score, long k, string name = "Player", string avatar = "") =>
    [
        ("table", "hightscorelevel"), ("facebookID", id), ("avatar", avatar), ("name", name), ("score", Score(score, k)),
        ("k", k.ToString()), ("level", level.ToString()),
    ];

    /// <summary>Rows of a ranking answer as the client reads them: every piece before the last "\n".</summary>
    public static string[][] Rows(string text)
    {
        var pieces = text.Split('\n');
        return pieces.Take(pieces.Length - 1).Select(p => p.Split(';')).ToArray();
    }
}
