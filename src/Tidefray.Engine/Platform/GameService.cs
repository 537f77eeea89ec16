namespace Tidefray.Engine;

/// <summary>
/// The platform's own leaderboard service. The desktop stand-in signs in at once (unless told it is unavailable)
/// and logs the scores it is given; callbacks run on the calling (main) thread.
/// </summary>
public static class GameService
{
    /// <summary>Whether sign-in succeeds (tests set false to see the failure path).</summary>
    public static bool Available { get; set; } = true;

    public static bool IsSignedIn { get; private set; }

    public static void SignIn(Action<bool>? done = null)
    {
        IsSignedIn = Available;
        Log.Write(IsSignedIn ? "GameService: signed in" : "GameService: sign-in failed (service unavailable)");
        done?.Invoke(IsSignedIn);
    }

    public static void ReportScore(long score, string boardId, Action<bool>? done = null)
    {
        bool ok = IsSignedIn;
        Log.Write(ok ? $"GameService: score {score} reported to \"{boardId}\"" : $"GameService: score {score} not reported to \"{boardId}\" (not signed in)");
        done?.Invoke(ok);
    }

    internal static void Reset()
    {
        Available = true;
        IsSignedIn = false;
    }
}
