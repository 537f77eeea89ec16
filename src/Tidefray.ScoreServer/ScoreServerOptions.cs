namespace Tidefray.ScoreServer;

/// <summary>
/// The score service's settings, read from the "ScoreService" section of appsettings.json (or
/// filled in by a program that hosts the service in process). Nothing here has a value that the
/// service could not also be told from configuration.
/// </summary>
public sealed class ScoreServerOptions
{
    public const string SectionName = "ScoreService";

    /// <summary>
    /// Three ASCII characters that stand between the score and the time key inside the encoded
    /// score; the game client uses the same three. No digit and no '-'. Not a secret: anyone who
    /// decodes one request sees it. Required: the service does not start without it.
    /// </summary>
    public string? Separator { get; set; }

    /// <summary>Where the data lives: "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
    public string Database { get; set; } = "sqlite:scores.db";

    /// <summary>
    /// Addresses to listen on, separated by ';'. Port 0 picks a free port (the embedded service
    /// uses "http://127.0.0.1:0").
    /// </summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Optional path in front of the script names ("/scores" serves "/scores/PostData.php").</summary>
    public string PathBase { get; set; } = "";

    /// <summary>
    /// The address players reach this service at, when it differs from the listening address
    /// (behind a load balancer); "{base}" in <see cref="AvatarPrefix"/> stands for it.
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>How far the time key of a post may lie from the server's clock, either way.</summary>
    public TimeSpan FreshnessWindow { get; set; } = TimeSpan.FromHours(24);

    /// <summary>
    /// Every avatar address must start with this (the social network's picture address, shared
    /// with the client). "{base}" stands for the service's own base URL, for the stand-in
    /// social network that this service serves itself.
    /// </summary>
    public string AvatarPrefix { get; set; } = "{base}social/";

    /// <summary>
    /// Players whose names and avatars are kept in memory for the own-rank answer (rounded up to a power of two;
    /// about 160 bytes each, allocated at start: the default takes some 80 MB).
    /// </summary>
    public int RecentPlayers { get; set; } = 1 << 19;

    /// <summary>Highest score the world board accepts.</summary>
    public int MaxScore { get; set; } = int.MaxValue;

    /// <summary>Highest score a level board accepts.</summary>
    public int MaxLevelScore { get; set; } = int.MaxValue;

    /// <summary>Levels run from 1 to this.</summary>
    public int MaxLevel { get; set; } = 1000;

    /// <summary>Rows in a level's top list.</summary>
    public int LevelTopCount { get; set; } = 20;

    /// <summary>Distinct ids of one friends query that are looked at; the rest are ignored.</summary>
    public int MaxFriendIds { get; set; } = 5000;

    /// <summary>
    /// A post whose gain over the stored best exceeds this many points per elapsed hour (at least
    /// one hour is granted) is flagged in the audit table; 0 turns the check off.
    /// </summary>
    public long MaxGainPerHour { get; set; }

    /// <summary>Reject flagged posts instead of only flagging them.</summary>
    public bool RejectImplausibleGain { get; set; }

    /// <summary>Score and level posts per player id per minute.</summary>
    public int PostsPerIdPerMinute { get; set; } = 10;

    // Requests per client address per minute, one budget per kind of route (loose: carriers share
    // addresses). A leaderboard tab fetches up to 101 pictures; the free-coin event checks the time.

    /// <summary>Score and level posts per client address per minute.</summary>
    public int PostsPerIpPerMinute { get; set; } = 120;

    /// <summary>Ranking and record queries per client address per minute.</summary>
    public int ReadsPerIpPerMinute { get; set; } = 600;

    /// <summary>Time-service requests per client address per minute.</summary>
    public int TimeChecksPerIpPerMinute { get; set; } = 120;

    /// <summary>Picture fetches per client address per minute.</summary>
    public int PicturesPerIpPerMinute { get; set; } = 1200;

    /// <summary>Other social-network calls (accounts, profile, friends) per client address per minute.</summary>
    public int SocialPerIpPerMinute { get; set; } = 300;

    /// <summary>Days that accepted posts stay in the audit table.</summary>
    public int AuditRetentionDays { get; set; } = 7;

    /// <summary>Days that rejected and flagged posts stay in the audit table.</summary>
    public int FlaggedAuditRetentionDays { get; set; } = 90;

    /// <summary>Time zone of the time service (an IANA id such as "Europe/Paris"); empty: the machine's zone.</summary>
    public string TimeZone { get; set; } = "";

    /// <summary>SQLite's synchronous mode: NORMAL (embedded default) or FULL (hosted).</summary>
    public string SqliteSynchronous { get; set; } = "NORMAL";

    /// <summary>Seconds a database command waits for a lock or a connection before the request gets 503.</summary>
    public int DatabaseTimeoutSeconds { get; set; } = 5;

    /// <summary>Most posts committed in one transaction.</summary>
    public int GroupCommitSize { get; set; } = 256;

    /// <summary>PostgreSQL: how often each instance reads the other instances' changes.</summary>
    public TimeSpan ChangeFeedInterval { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>PostgreSQL: how many sequence numbers each poll looks back (sequence numbers commit out of order).</summary>
    public int ChangeFeedOverlap { get; set; } = 1000;

    /// <summary>PostgreSQL: how often the whole board is read again (this also brings in deletions).</summary>
    public TimeSpan ReconcileInterval { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>PBKDF2-SHA256 iterations of a new password hash (each hash keeps its own count).</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>How long an access token of the social network stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Failed logins per login name in one <see cref="LoginWindow"/>; then 429 until the window ends.</summary>
    public int LoginAttemptsPerName { get; set; } = 10;

    /// <summary>Failed logins and new accounts per client address in one <see cref="LoginWindow"/>.</summary>
    public int LoginAttemptsPerAddress { get; set; } = 30;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(15);

    public ScoreServerOptions Clone() => (ScoreServerOptions)MemberwiseClone();

    /// <summary>
    /// The settings of the service that the game starts in its own process: loopback only, a free
    /// port, SQLite at <paramref name="sqlitePath"/>, and the separator the game's client uses.
    /// </summary>
    public static ScoreServerOptions Embedded(string sqlitePath, string separator) => new()
    {
        Separator = separator,
        Database = "sqlite:" + sqlitePath,
        Urls = "http://127.0.0.1:0",
        SqliteSynchronous = "NORMAL",
        // One player and a few friends: the service inside the game keeps a small memory of them.
        RecentPlayers = 1024,
    };
}
