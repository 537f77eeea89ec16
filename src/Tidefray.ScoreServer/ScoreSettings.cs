/*
 * Turns the configured options into settings the server can start with. Check resolves the
 * separator, the database location and the time zone first, then tests the remaining limits one
 * after another through Require, and builds the object last. The first broken rule ends the run
 * with a ScoreServerConfigurationException, so several bad settings come to light one start at a
 * time. AvatarPrefix is the one property that can still change after construction; Check leaves it
 * at its default.
 */
using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer;

/// <summary>The checked, ready-to-use form of <see cref="ScoreServerOptions"/>.</summary>
internal sealed class ScoreSettings
{
    public required ScoreServerOptions Options { get; init; }
    public required string Separator { get; init; }
    public required DatabaseLocation Database { get; init; }
    public required TimeZoneInfo TimeZone { get; init; }
    public required TimeProvider Clock { get; init; }

    /// <summary>Avatar prefix with "{base}" resolved, set once the listening address is known.</summary>
    public string AvatarPrefix { get; set; } = "";

    public static ScoreSettings Check(ScoreServerOptions options, TimeProvider clock)
    {
        var separator = CheckSeparator(options.Separator);
        var database = DatabaseLocation.Parse(options.Database);

        TimeZoneInfo zone;
        // A blank value means the machine's own zone, so the same configuration can give different
        // zones on two hosts.
        if (string.IsNullOrWhiteSpace(options.TimeZone)) zone = TimeZoneInfo.Local;
        else
        {
            // Only an unknown or a corrupt zone is turned into a configuration error; other
            // exceptions pass through unchanged.
            try { zone = TimeZoneInfo.FindSystemTimeZoneById(options.TimeZone); }
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
            {
                throw new ScoreServerConfigurationException($"ScoreService:TimeZone \"{options.TimeZone}\" is not a known time zone.");
            }
        }

        Require(options.FreshnessWindow > TimeSpan.Zero, "ScoreService:FreshnessWindow must be positive.");
        Require(options.MaxScore >= 0, "ScoreService:MaxScore must be 0 or more.");
        Require(options.MaxLevelScore >= 0, "ScoreService:MaxLevelScore must be 0 or more.");
        Require(options.MaxLevel >= 1, "ScoreService:MaxLevel must be 1 or more.");
        Require(options.LevelTopCount is >= 1 and <= 1000, "ScoreService:LevelTopCount must be between 1 and 1000.");
        Require(options.MaxFriendIds >= 1, "ScoreService:MaxFriendIds must be 1 or more.");
        Require(options.MaxGainPerHour >= 0, "ScoreService:MaxGainPerHour must be 0 (off) or more.");
        // FixedWindowCounter refuses a key once its used count reaches the permits, so with a
        // limit of 0 even the first post would be refused.
        Require(options.PostsPerIdPerMinute >= 1, "ScoreService:PostsPerIdPerMinute must be 1 or more.");
        // The five budgets share one test and one message, so the message names them all and does
        // not tell which one failed.
        Require(options.PostsPerIpPerMinute >= 1 && options.ReadsPerIpPerMinute >= 1 && options.TimeChecksPerIpPerMinute >= 1 &&
                options.PicturesPerIpPerMinute >= 1 && options.SocialPerIpPerMinute >= 1,
            "ScoreService's per-address budgets (PostsPerIpPerMinute, ReadsPerIpPerMinute, TimeChecksPerIpPerMinute, " +
            "PicturesPerIpPerMinute, SocialPerIpPerMinute) must be 1 or more.");
        Require(options.AuditRetentionDays >= 0 && options.FlaggedAuditRetentionDays >= 0, "ScoreService audit retention must be 0 days or more.");
        // The comparison ignores case, so "normal" passes, but the option itself is not rewritten:
        // code that reads it must cope with either case.
        Require(options.SqliteSynchronous.ToUpperInvariant() is "NORMAL" or "FULL", "ScoreService:SqliteSynchronous must be NORMAL or FULL.");
        Require(options.PasswordIterations >= 1000, "ScoreService:PasswordIterations must be 1000 or more.");
        Require(options.TokenLifetime >= TimeSpan.FromMinutes(1), "ScoreService:TokenLifetime must be a minute or more.");
        Require(options.LoginAttemptsPerName >= 1 && options.LoginAttemptsPerAddress >= 1,
            "ScoreService:LoginAttemptsPerName and LoginAttemptsPerAddress must be 1 or more.");
        Require(options.LoginWindow > TimeSpan.Zero, "ScoreService:LoginWindow must be positive.");
        Require(options.DatabaseTimeoutSeconds >= 1, "ScoreService:DatabaseTimeoutSeconds must be 1 or more.");
        // With a group size of 0, PostWriter's serial loop would see a waiting write, take none
        // and spin forever.
        Require(options.GroupCommitSize >= 1, "ScoreService:GroupCommitSize must be 1 or more.");
        Require(options.ChangeFeedInterval > TimeSpan.Zero && options.ReconcileInterval > TimeSpan.Zero, "ScoreService change-feed intervals must be positive.");
        Require(options.ChangeFeedOverlap >= 0, "ScoreService:ChangeFeedOverlap must be 0 or more.");
        // "/scores" passes and "/scores/" fails; a lone "/" fails too, because it also ends with
        // '/'. For no base path the value must be empty.
        Require(string.IsNullOrEmpty(options.PathBase) || (options.PathBase.StartsWith('/') && !options.PathBase.EndsWith('/')),
            "ScoreService:PathBase must be empty or start with '/' and not end with '/'.");
        Require(!string.IsNullOrEmpty(options.Urls), "ScoreService:Urls must name at least one address.");

        // Separator, Database and TimeZone carry the resolved values; the matching texts in
        // Options are still the raw ones, and a blank TimeZone there stays blank.
        return new ScoreSettings
        {
            Options = options.Clone(),
            Separator = separator,
            Database = database,
            TimeZone = zone,
            Clock = clock,
        };
    }

    /// <summary>
    /// The separator must be three printable ASCII characters, none a digit (a digit would melt
    /// into the score or the time key) and none a '-' (it would look like a sign).
    /// The message never repeats the value: it stays out of logs.
    /// </summary>
    internal static string CheckSeparator(string? separator)
    {
        const string rule = "ScoreService:Separator must be set to exactly three printable ASCII characters, " +
                            "none of them a digit, '-' or a space, and the game client must use the same three.";
        if (string.IsNullOrEmpty(separator))
            throw new ScoreServerConfigurationException("ScoreService:Separator is missing. " + rule);
        // Length counts UTF-16 units, so a single emoji counts as two. The message gives only this
        // count.
        if (separator.Length != 3)
            throw new ScoreServerConfigurationException($"ScoreService:Separator has {separator.Length} characters. " + rule);
        foreach (char ch in separator)
        {
            // What remains is '!' to '~' without digits and '-': in "#a7" the '7' is refused,
            // while letters pass. The upper bound also shuts out DEL and everything beyond ASCII.
            if (ch <= ' ' || ch > '~' || ch is >= '0' and <= '9' || ch == '-')
                throw new ScoreServerConfigurationException("ScoreService:Separator holds a character that is not allowed. " + rule);
        }
        // Returned exactly as given, since nothing is trimmed: a stray space makes the check fail.
        return separator;
    }

    private static void Require(bool ok, string message)
    {
        if (!ok) throw new ScoreServerConfigurationException(message);
    }
}
