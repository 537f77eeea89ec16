using System.Globalization;
using System.Text.Json;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The logged-in account kept across starts: the access token, its user id and when it runs out. Kept in
/// "social-session.json" in the data folder, written atomically and readable by its owner alone; deleted at
/// logout and when the service refuses the token. A damaged or expired file counts as no session (and is removed).
/// </summary>
public sealed record SocialSession(string AccessToken, string UserId, DateTime ExpiresUtc)
{
    public const string FileName = "social-session.json";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    public bool IsExpired(DateTime nowUtc) => nowUtc >= ExpiresUtc;

    /// <summary>The stored session, or null (none, damaged, expired: the file is then removed).</summary>
    public static SocialSession? Load(string path, DateTime nowUtc)
    {
        if (!FileStore.Exists(path)) return null;
        SocialSession? session = null;
        try
        {
            using var doc = JsonDocument.Parse(FileStore.ReadAllText(path));
            var root = doc.RootElement;
            string token = root.GetProperty("access_token").GetString() ?? "";
            string user = root.GetProperty("user_id").GetString() ?? "";
            long ticks = root.GetProperty("expires_utc_ticks").GetInt64();
            if (token.Length > 0 && NProfileManager.IsAcceptableId(user) && ticks > 0 && ticks <= DateTime.MaxValue.Ticks)
                session = new SocialSession(token, user, new DateTime(ticks, DateTimeKind.Utc));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Write($"The saved login \"{path}\" could not be read ({e.GetType().Name}); logged out.");
        }
        if (session is null || session.IsExpired(nowUtc))
        {
            if (session is not null) Log.Write("The saved login has expired; logged out.");
            Delete(path);
            return null;
        }
        return session;
    }

    /// <summary>Writes the session (owner-only, atomic). False after a log line when it could not be written.</summary>
    public bool Save(string path)
    {
        var map = new Dictionary<string, object>
        {
            ["access_token"] = AccessToken,
            ["user_id"] = UserId,
            ["expires_utc_ticks"] = ExpiresUtc.Ticks,
        };
        try
        {
            FileStore.WritePrivateText(path, JsonSerializer.Serialize(map));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not keep the login for the next start: {e.Message}");
            return false;
        }
    }

    public static void Delete(string path)
    {
        try { FileStore.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not remove the saved login \"{path}\": {e.Message}");
        }
    }

    /// <summary>Never prints the token.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"session of {UserId} until {ExpiresUtc:u}");
}
