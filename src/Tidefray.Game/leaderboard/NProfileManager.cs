using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The player's score-service profile. The values are static and live for the whole program run;
/// the social login fills id, name, e-mail and picture address, and a run's end sets the score.
/// </summary>
public class NProfileManager : Behaviour
{
    public static NProfileManager? Instance;

    /// <summary>The score to post: "allScore" at wake-up, then the score of each run at its end.</summary>
    public static int score = 9999;

    /// <summary>The stage (1 to 9) the last run ended in, whose per-stage score the top panel posts; 0 before any run.</summary>
    public static int currentLevel;

    /// <summary>The score of the last run, reached in <see cref="currentLevel"/>.</summary>
    public static int currentScoreLevel;

    /// <summary>Social-network user id; empty until a profile has arrived.</summary>
    public static string id = "";

    public static string name = "";

    /// <summary>E-mail, or "nomail" when the profile has none.</summary>
    public static string email = "";

    /// <summary>Address from which other players' clients load this player's picture.</summary>
    public static string avatarUrl = "";

    /// <summary>The player's own picture for the portrait; null for a guest (the default avatar shows).</summary>
    public static Sprite? avatar;

    /// <summary>Longest id the score service keeps.</summary>
    public const int MaxIdLength = 64;

    /// <summary>Opens the leaderboard view after the record check; the leaderboard screens set it.</summary>
    internal static Action? leaderboardOpener;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) return;
        Instance = this;
        score = PlayerPrefs.GetInt("allScore", 0);
        Log.Write("score " + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UseGuestProfileUntilLogin();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        Services.NAdManager.ShowDisplayInter();
    }

    /// <summary>Adds a per-stage gain to the stored total "allScore"; the score to post stays the run's.</summary>
    public static void SaveScore(int gained)
    {
        long total = (long)PlayerPrefs.GetInt("allScore", 0) + gained;
        PlayerPrefs.SetInt("allScore", (int)Math.Clamp(total, 0L, int.MaxValue));
    }

    /// <summary>
    /// An account id the score service takes: 1 to 64 of letters, digits and "_.-", and never a guest's
    /// ("guest-" is this machine's own prefix).
    /// </summary>
    public static bool IsAcceptableId(string? candidate)
    {
        if (string.IsNullOrEmpty(candidate) || candidate.Length > MaxIdLength) return false;
        if (candidate.StartsWith("guest-", StringComparison.Ordinal)) return false;
        foreach (char ch in candidate)
            if (!(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '-')) return false;
        return true;
    }

    /// <summary>Whether the profile is a logged-in account's (the score posts then need its token).</summary>
    public static bool IsAccount => id.StartsWith("sn-", StringComparison.Ordinal);

    /// <summary>Forgets the account's profile and ranks the player as this machine's guest again.</summary>
    public static void ResetToGuest()
    {
        id = "";
        name = "";
        email = "";
        avatarUrl = "";
        avatar = null;
        UseGuestProfileUntilLogin();
    }

    /// <summary>
    /// Until a social login delivers a profile, the player is ranked as a guest of this machine: an id made from
    /// the device id, so a score posted at death reaches the world ranking. A login replaces all of it.
    /// </summary>
    public static void UseGuestProfileUntilLogin()
    {
        if (id.Length > 0) return;
        string guest = GuestId();
        if (guest.Length == 0) return;
        id = guest;
        name = "GUEST " + id.Substring(6, Math.Min(4, id.Length - 6)).ToUpperInvariant();
        if (email.Length == 0) email = "nomail";
    }

    /// <summary>This machine's guest id, made from the device id; empty when the machine has none.</summary>
    public static string GuestId()
    {
        string device = Device.UniqueIdentifier;
        if (device == "Null" || device.Length == 0) return "";
        var safe = new System.Text.StringBuilder("guest-");
        foreach (char ch in device)
            if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') safe.Append(ch);
        if (safe.Length > 38) safe.Length = 38;
        return safe.ToString();
    }

    /// <summary>
    /// The record check after a login from the leaderboard screen: a player the server does not
    /// know yet gets the score posted first, and the view opens once that post has finished.
    /// </summary>
    public void LoadDataDB()
    {
        var database = NDatabase.Instance;
        if (database == null) return;
        database.GetDataLoadData(answer =>
        {
            Log.Write(answer);
            var opener = leaderboardOpener;
            if (answer == "null") database.PostData(opener);
            else opener?.Invoke();
        });
    }
}
