namespace Tidefray.Game.Leaderboard;

/// <summary>No social network: never logged in, and graph requests answer with an error object.</summary>
public sealed class OfflineSocialNetwork : ISocialNetwork
{
    public bool IsLoggedIn => false;

    public void GraphRequest(string path, Action<string> onAnswer) => onAnswer("{\"error\":\"offline\"}");
}
