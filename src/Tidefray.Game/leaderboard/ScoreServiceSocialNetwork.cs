namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The social network as the score client sees it, served by the score service's accounts: logged in while
/// <see cref="NFacebook"/> holds a token; graph requests go to the service with that token and hand back the raw
/// answer (an error object when logged out or when the service cannot be reached).
/// </summary>
public sealed class ScoreServiceSocialNetwork : ISocialNetwork
{
    public bool IsLoggedIn => NFacebook.Instance is { IsLoggedIn: true };

    public void GraphRequest(string path, Action<string> onAnswer)
    {
        var login = NFacebook.Instance;
        if (login == null || !login.IsLoggedIn)
        {
            onAnswer("{\"error\":{\"message\":\"not logged in\",\"code\":\"auth\"}}");
            return;
        }
        login.GraphGet(path, answer => onAnswer(answer.Text.Length > 0 ? answer.Text : "{\"error\":{\"message\":\"no answer\",\"code\":\"unreachable\"}}"));
    }
}
