/*
 * Plays one account session of the game client against a service on loopback, from a failed
 * sign-in through registration, profile, score post and friends query to logout. Do turns a
 * callback-style login call into an awaited result by way of Settle, which waits for the transport
 * to fall idle and then steps the host. The steps build on one another: the profile supplies the
 * id the score is posted under, and the token must be read before the logout. Login and score
 * client sit on one game object and use static settings, which are reset before the components are
 * added.
 */
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;

namespace Tidefray.ScoreServer.Tests.Client;

/// <summary>The game's social login and account posts on the headless host, against the real service on loopback.</summary>
public sealed class SocialClientTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private GameHost _host = null!;
    private WatchedTransport _transport = null!;
    private NDatabase _db = null!;
    private NFacebook _login = null!;
    private string _data = "";

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync("sqlite");
        _host = new GameHost();
        // A new directory per test keeps saved data of another run from being picked up.
        _data = Path.Combine(Path.GetTempPath(), "tidefray-social-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        Clock.UseManual(_server.Clock.GetUtcNow().UtcDateTime);
        Device.SetUniqueIdentifier("device-social");
        _transport = new WatchedTransport(HttpWebTransport.Shared);
        WebRequest.Transport = _transport;
        NDatabase.socialNetwork = new ScoreServiceSocialNetwork();
        NDatabase.serverUrl = _server.Server.BaseUrl;
        NDatabase.separator = Wire.Separator;
        NFacebook.graphUrl = "";
        NDatabase.Instance = null;
        NFacebook.Instance = null;
        NProfileManager.id = "";
        NProfileManager.score = 0;
        var services = new GameObject("NDatabase");
        _db = services.AddComponent<NDatabase>();
        _login = services.AddComponent<NFacebook>();
        _host.Step();
    }

    public async Task DisposeAsync()
    {
        await _transport.WhenIdle();
        _host.Dispose();
        WebRequest.Transport = HttpWebTransport.Shared;
        Device.SetUniqueIdentifier(null);
        NProfileManager.id = "";
        NProfileManager.avatar = null;
        await _server.DisposeAsync();
        // A directory that is still in use only stays behind; an IOException here does not fail
        // the test.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private async Task<bool> Settle(Func<bool> until, int rounds = 80)
    {
        for (int i = 0; i < rounds; i++)
        {
            if (until()) return true;
            await _transport.WhenIdle();
            _host.Step(5);
        }
        return until();
    }

    private async Task<string?> Do(Action<Action<string?>> call)
    {
        // Null is the answer for success, so a separate text has to mark that no answer has come
        // yet.
        string? result = "pending";
        call(e => result = e);
        Assert.True(await Settle(() => result != "pending"), "no answer");
        return result;
    }

    [Fact]
    public async Task A_new_account_logs_in_takes_its_profile_and_posts_with_its_token_and_a_wrong_password_is_told()
    {
        Assert.Equal("Wrong login name or password.", await Do(done => _login.SignIn("nobody.here", "whatever99", done)));
        Assert.Null(await Do(done => _login.Register("ann.lee", "Ann Lee", "", "sunnyseas1", done)));
        // A null answer, meaning success, becomes an empty text, so the check for "taken" fails
        // plainly.
        Assert.Contains("taken", await Do(done => _login.Register("ann.lee", "Ann Two", "", "sunnyseas1", done)) ?? "");

        NProfileManager.score = 640;
        _login.DialogClosed(loggedIn: true);
        Assert.True(await Settle(() => NProfileManager.IsAccount), "the profile never arrived");
        Assert.Equal("Ann Lee", NProfileManager.name);
        // The account was registered with an empty e-mail, which the profile shows as "nomail".
        Assert.Equal("nomail", NProfileManager.email);
        Assert.NotNull(NProfileManager.avatar);
        Assert.StartsWith(_server.Server.BaseUrl + "social/sn-", NProfileManager.avatarUrl);

        // With no continuation the score goes out once both answers are in, with the token, and is taken.
        Assert.True(await Settle(() => _transport.Calls.Any(c => c.Url.EndsWith("PostData.php", StringComparison.Ordinal))));
        // The transport records a call when it is sent, not when it is answered. Without this wait
        // the world list could be read before the score is stored.
        await _transport.WhenIdle();
        _host.Step(5);
        var post = _transport.Calls.Last(c => c.Url.EndsWith("PostData.php", StringComparison.Ordinal));
        Assert.NotNull(post.BearerToken);
        string? world = null;
        _db.GetData(t => world = t, 100);
        Assert.True(await Settle(() => world != null));
        Assert.Contains(Wire.Rows(world!), r => r[3] == NProfileManager.id && r[2] == "640");

        // The friends request in the client's shape reaches the friends ranking.
        string? friends = null;
        _db.GetDataFriend(t => friends = t);
        Assert.True(await Settle(() => friends != null));
        // The account has no friends yet, so the ranking holds just its own row.
        Assert.Equal([NProfileManager.id], Wire.Rows(friends!).Select(r => r[3]));

        // Logged out, the token is revoked: a kept copy of it no longer posts for the account.
        string token = NFacebook.AccessToken!;
        _login.Logout();
        // The logout's request has to be answered before the old token is tried, or the token
        // might still be valid.
        await _transport.WhenIdle();
        _host.Step(5);
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Server.BaseUrl + "social/me?fields=id");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await _server.Http.SendAsync(request);
        Assert.Equal(401, (int)answer.StatusCode);
        Assert.StartsWith("guest-", NProfileManager.id);
    }
}
