/*
 * Runs the main scene against a scripted web service, so that tests can decide what each call gets
 * back and when. SocialFixture installs a SocialTransport as the game's web transport and fills it
 * with rules for a sign-in that succeeds; a test adds its own rules on top, then starts the game
 * and signs in. The transport records each call before answering it, and tests read that record
 * through To. The profile, server and device settings are static, so the constructor resets them
 * and Dispose cleans up after the test.
 */
using System.Text;
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Scenes;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Leaderboard;

/// <summary>
/// A transport that answers by the start of the path under the score service, records every call, and can hold
/// the answers of chosen paths until the test releases them one by one (to choose the order they arrive in).
/// </summary>
public sealed class SocialTransport : IWebTransport
{
    private readonly List<(string path, Func<WebCall, WebResult> answer)> _rules = new();
    /// <summary>
    /// The result is worked out when the call is made, so a rule added while an answer is held does
    /// not change it.
    /// </summary>
    private readonly List<(WebCall call, WebResult result, Action<WebResult> complete)> _held = new();
    public readonly List<WebCall> Calls = new();
    public readonly HashSet<string> Holding = new();

    /// <summary>
    /// A rule for a path that already has one takes its place in effect, because the later of two
    /// equals wins. That is how a test's 401 for /social/oauth/token beats the fixture's successful
    /// answer.
    /// </summary>
    public SocialTransport On(string path, Func<WebCall, WebResult> answer)
    {
        _rules.Add((path, answer));
        return this;
    }

    public SocialTransport OnText(string path, string body, int status = 200) =>
        On(path, _ => WebResult.Response(status, Encoding.UTF8.GetBytes(body)));

    /// <summary>
    /// Matches by prefix, so /social/me also takes in the picture and adopt calls. The query is
    /// lazy and reads Calls anew each time it is enumerated.
    /// </summary>
    public IEnumerable<WebCall> To(string path) => Calls.Where(c => PathOf(c.Url).StartsWith(path, StringComparison.Ordinal));

    public void Send(WebCall call, Action<WebResult> complete)
    {
        Calls.Add(call);
        string path = PathOf(call.Url);
        // The longest matching path wins; of equal ones, the rule added last.
        var rule = _rules.Select((r, i) => (r, i)).Where(x => path.StartsWith(x.r.path, StringComparison.Ordinal))
            .OrderByDescending(x => x.r.path.Length).ThenByDescending(x => x.i).Select(x => x.r).FirstOrDefault();
        // With no matching rule, FirstOrDefault gives an empty tuple whose answer is null, and the
        // call fails as a network error would instead of throwing.
        var result = rule.answer is null ? WebResult.Failure("no answer for " + path) : rule.answer(call);
        if (Holding.Any(h => path.StartsWith(h, StringComparison.Ordinal))) _held.Add((call, result, complete));
        else complete(result);
    }

    /// <summary>Lets the held answers of one path go (they reach the game at the next frame).</summary>
    public void Release(string path)
    {
        // Holding is cleared by exact text, so the path must be written just as it was added, or
        // later calls to it would still be held.
        Holding.Remove(path);
        // The matches are copied to a list first because the loop removes items from _held.
        foreach (var item in _held.Where(h => PathOf(h.call.Url).StartsWith(path, StringComparison.Ordinal)).ToList())
        {
            _held.Remove(item);
            item.complete(item.result);
        }
    }

    private static string PathOf(string url)
    {
        var uri = new Uri(url);
        // The query stays part of the path, which lets a rule tell /social/me?fields=name from
        // /social/me/picture.
        return uri.PathAndQuery;
    }
}

/// <summary>The main scene with a scripted score service at http://127.0.0.1:5080/ (its /social accounts included).</summary>
public sealed class SocialFixture : IDisposable
{
    public const string Token = "tok-ann-123";
    public const string AnnId = "sn-00112233aabbccdd";

    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the address as it was
    /// before the fixture replaces it.
    /// </summary>
    private readonly string _savedUrl = NDatabase.serverUrl;

    public SocialFixture()
    {
        Scene = new SceneFixture();
        NDatabase.serverUrl = "http://127.0.0.1:5080/";
        NDatabase.socialNetwork = new ScoreServiceSocialNetwork();
        NFacebook.graphUrl = "";
        NProfileManager.id = "";
        NProfileManager.name = "";
        NProfileManager.avatarUrl = "";
        NProfileManager.avatar = null;
        NProfileManager.currentLevel = 0;
        NProfileManager.currentScoreLevel = 0;
        NAvatarCache.Clear();
        Device.SetUniqueIdentifier("device0test");
        Transport = new SocialTransport();
        WebRequest.Transport = Transport;
        // In a string opened with two dollar signs only double braces insert a value, so the
        // single braces of the JSON stay as they are.
        Transport.OnText("/social/oauth/token", $$"""{"access_token":"{{Token}}","token_type":"bearer","expires_in":3600,"user_id":"{{AnnId}}","permissions":["public_profile","email"]}""")
            .OnText("/social/me/adopt", """{"adopted":true,"score":0}""")
            .OnText("/social/me?fields=name", $$"""{"name":"Ann Lee","id":"{{AnnId}}"}""")
            .On("/social/me/picture", _ => WebResult.Response(200, new PixelImage(200, 200).EncodePng()))
            .On("/social/sn-", _ => WebResult.Response(200, new PixelImage(128, 128).EncodePng()))
            .OnText("/PostData.php", "Done:0:1")
            .OnText("/GetLoadData.php", "1;0")
            .OnText("/PostLevelScore.php", "Done")
            .OnText("/GetLevelTopScore.php", "[]")
            .OnText("/social/me/friends/requests", """{"data":[],"sent":[]}""");
    }

    public SceneFixture Scene { get; }
    public SocialTransport Transport { get; }
    public GameHost Host => Scene.Host;
    public NFacebook Login => NFacebook.Instance!;

    public void Start() => Scene.StartGame();

    /// <summary>Signs Ann in through the service and lets both profile answers in.</summary>
    public void SignInAnn()
    {
        // A null error means success, so the variable starts at a text the service never sends, to
        // tell "no answer yet" from "no error".
        string? error = "pending";
        Login.SignIn("ann.lee", "sunnyseas1", e => error = e);
        Assert.True(Host.RunUntil(() => error != "pending", 60));
        Assert.Null(error);
        // SignIn by itself does not fetch the profile; this call does. It is made by hand because
        // no dialog was opened.
        Login.DialogClosed(loggedIn: true);
        Assert.True(Host.RunUntil(() => NProfileManager.id == AnnId, 60), "the profile never arrived");
    }

    public LoginDialog Dialog => (LoginDialog)NFacebook.dialog!;

    public void Dispose()
    {
        NDatabase.serverUrl = _savedUrl;
        NDatabase.socialNetwork = new ScoreServiceSocialNetwork();
        NProfileManager.id = "";
        NProfileManager.avatar = null;
        NAvatarCache.Clear();
        Device.SetUniqueIdentifier(null);
        Scene.Dispose();
    }
}
