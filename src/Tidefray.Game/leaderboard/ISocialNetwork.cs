namespace Tidefray.Game.Leaderboard;

/// <summary>
/// What the score client needs of the social network: whether the player is logged in, and graph
/// requests whose raw JSON answer arrives later on the main thread. The social login work plugs the
/// real one into <see cref="NDatabase.socialNetwork"/>.
/// </summary>
public interface ISocialNetwork
{
    bool IsLoggedIn { get; }

    /// <summary>Sends a GET graph request for <paramref name="path"/>; <paramref name="onAnswer"/> gets the raw answer text.</summary>
    void GraphRequest(string path, Action<string> onAnswer);
}
