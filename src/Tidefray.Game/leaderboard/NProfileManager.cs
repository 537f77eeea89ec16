using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The player's score-service profile. The values are static and live for the whole program run;
/// the social login fills id, name, e-mail and picture address, and a run's end sets the score.
/// </summary>
public class NProfileManager : Behaviour
{
    public static NProfileManager? Instance;

    /// <summary>The score to post.</summary>
    public static int score = 9999;

    /// <summary>Level whose per-level score the top panel handles.</summary>
    public static int currentLevel;

    /// <summary>Score reached in <see cref="currentLevel"/>.</summary>
    public static int currentScoreLevel;

    /// <summary>Social-network user id; empty until a profile has arrived.</summary>
    public static string id = "";

    public static string name = "";

    /// <summary>E-mail, or "nomail" when the profile has none.</summary>
    public static string email = "";

    /// <summary>Address from which other players' clients load this player's picture.</summary>
    public static string avatarUrl = "";

    /// <summary>Opens the leaderboard view after the record check; the leaderboard screens set it.</summary>
    internal static Action? leaderboardOpener;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        UseGuestProfileUntilLogin();
    }

    /// <summary>
    /// Until a social login delivers a profile, the player is ranked as a guest of this machine: an id made from
    /// the device id, so a score posted at death reaches the world ranking. A login replaces all of it.
    /// </summary>
    public static void UseGuestProfileUntilLogin()
    {
        if (id.Length > 0) return;
        string device = Device.UniqueIdentifier;
        if (device == "Null" || device.Length == 0) return;
        var safe = new System.Text.StringBuilder("guest-");
        foreach (char ch in device)
            if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') safe.Append(ch);
        if (safe.Length > 38) safe.Length = 38;
        id = safe.ToString();
        name = "GUEST " + id.Substring(6, Math.Min(4, id.Length - 6)).ToUpperInvariant();
        if (email.Length == 0) email = "nomail";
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
