using Tidefray.Game.Leaderboard;

namespace Tidefray.ScoreServer.Tests.Client;

/// <summary>A social network whose login state and friends answer the test sets; graph answers come at once.</summary>
public sealed class FakeSocialNetwork : ISocialNetwork
{
    public bool IsLoggedIn { get; set; } = true;

    public string FriendsAnswer { get; set; } = """{"friends":{"data":[]}}""";

    public List<string> Paths { get; } = new();

    public void GraphRequest(string path, Action<string> onAnswer)
    {
        Paths.Add(path);
        onAnswer(FriendsAnswer);
    }
}
