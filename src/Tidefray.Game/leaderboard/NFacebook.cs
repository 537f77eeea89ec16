using System.Collections;
using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The social login, spoken to the score service's accounts under "/social/" (the game's stand-in for a social
/// network): the login dialog, the access token (kept across starts in <see cref="SocialSession"/>), the profile and
/// picture requests that fill <see cref="NProfileManager"/>, logout, and the graph calls of the friends screens.
/// Lives on the services object, kept across scene loads.
/// </summary>
public class NFacebook : Behaviour
{
    public static NFacebook? Instance;

    /// <summary>The login dialog of the scene showing (the main scene's canvas registers it).</summary>
    public static ILoginDialog? dialog;

    /// <summary>
    /// The social service's address, ending in "/": the settings' social graph address, or empty for the score
    /// service's own "social/" group.
    /// </summary>
    public static string graphUrl = "";

    /// <summary>Raised on the main thread whenever the player's profile changes (login, picture, logout).</summary>
    public static event Action? ProfileChanged;

    /// <summary>Largest picture accepted from the service: bytes and pixels a side, checked before decoding.</summary>
    public static readonly ImageLimits PictureLimits = new(256 * 1024, 256);

    /// <summary>The continuation of the last <see cref="Login"/>, run once both profile answers are in.</summary>
    public Action? callback;

    public readonly List<string> perms = new() { "public_profile", "email" };

    private SocialSession? _session;
    private int _generation;
    private float _scaleBeforeDialog = 1f;
    private bool _gameCovered;

    /// <summary>The service's address in use, ending in "/".</summary>
    public static string GraphBase => graphUrl.Length > 0 ? (graphUrl.EndsWith('/') ? graphUrl : graphUrl + "/") : NDatabase.serverUrl + "social/";

    /// <summary>The token of the logged-in account; null for a guest. Never logged.</summary>
    public static string? AccessToken => Instance != null ? Instance._session?.AccessToken : null;

    public bool IsLoggedIn => _session is not null;

    /// <summary>
    /// Whether the service can be tried: a service on this machine always can (the built-in one works offline),
    /// any other only while the machine has a network.
    /// </summary>
    public static bool ServiceReachable => IsLoopback(GraphBase) || Device.InternetReachable;

    private static string SessionPath => SocialSession.PathIn(Application.PersistentDataPath);

    protected override void Awake()
    {
        if (Instance != null && Instance != this) return;
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance == this) ResumeSavedLogin();
    }

    /// <summary>At start-up: takes the login kept from an earlier start, if it is still good.</summary>
    public void ResumeSavedLogin()
    {
        // The completion step: a login kept from an earlier start fetches the profile with no continuation pending,
        // so the score is posted once both answers are in.
        if (Application.PersistentDataPath.Length == 0) return;
        _session = SocialSession.Load(SessionPath, Clock.UtcNow);
        Log.Write("FB.IsLoggedIn " + IsLoggedIn);
        if (_session is not null) RequestProfile();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ------------------------------------------------------------------ login

    /// <summary>
    /// Starts a login: stores <paramref name="onLoggedIn"/> (replacing an earlier one) and opens the login dialog.
    /// Without a way to the service nothing opens and the continuation waits for a later login.
    /// </summary>
    public void Login(Action? onLoggedIn)
    {
        callback = onLoggedIn;
        if (!ServiceReachable)
        {
            Log.Write("Login: no network to reach the score service");
            return;
        }
        if (dialog is null)
        {
            Log.Write("Login: this screen has no login dialog");
            return;
        }
        if (!dialog.IsOpen) dialog.Open();
    }

    /// <summary>The dialog covers the game (true) or shows it again (false): game time stops, then goes back to what it was.</summary>
    public void CoverGame(bool covered)
    {
        if (covered == _gameCovered) return;
        _gameCovered = covered;
        if (covered)
        {
            _scaleBeforeDialog = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else Time.TimeScale = _scaleBeforeDialog;
    }

    /// <summary>The dialog closed: after a login the profile is fetched; otherwise the login was cancelled.</summary>
    public void DialogClosed(bool loggedIn)
    {
        if (!loggedIn || _session is null)
        {
            Log.Write("User cancelled login");
            return;
        }
        foreach (string p in perms) Log.Write(p);
        AdoptGuestThenProfile();
    }

    /// <summary>
    /// At the first login on this machine the service is asked to join this machine's guest row to the account
    /// (it keeps the higher score); the profile is fetched whatever it answers.
    /// </summary>
    private void AdoptGuestThenProfile()
    {
        string guest = NProfileManager.GuestId();
        string device = Device.UniqueIdentifier;
        if (Tidefray.Game.Profile.Prefs.GetBool("guestAdopted") || guest.Length == 0 || _session is null)
        {
            RequestProfile();
            return;
        }
        var form = new WebForm();
        form.AddField("guest_id", guest);
        form.AddField("device", device);
        GraphPost("me/adopt", form, answer =>
        {
            // Done, or refused for good (no such guest, another machine's, taken): never asked again.
            if (answer.IsSuccess || answer.Status is 403 or 404 or 409) Tidefray.Game.Profile.Prefs.SetBool("guestAdopted", true);
            Log.Write(answer.IsSuccess ? "The guest's score joined the account" : "Guest not joined (" + answer.Status.ToString(CultureInfo.InvariantCulture) + ")");
            RequestProfile();
        });
    }

    /// <summary>Signs in with a login name and password; <paramref name="done"/> gets null on success, else the message to show.</summary>
    public void SignIn(string username, string password, Action<string?> done)
    {
        var form = new WebForm();
        form.AddField("grant_type", "password");
        form.AddField("username", username);
        form.AddField("password", password);
        StartCoroutine(Call(WebRequest.Post(GraphBase + "oauth/token", form), answer =>
        {
            if (!answer.IsSuccess)
            {
                done(answer.PlayerMessage("Wrong login name or password."));
                return;
            }
            var map = answer.Object();
            string token = map is not null && map.TryGetValue("access_token", out var t) ? Json.AsText(t) : "";
            string user = map is not null && map.TryGetValue("user_id", out var u) ? Json.AsText(u) : "";
            long seconds = map is not null && map.TryGetValue("expires_in", out var e) && e is long l ? l : 3600;
            if (token.Length == 0 || !NProfileManager.IsAcceptableId(user))
            {
                Log.Write("Login: the service's token answer was not usable");
                done("The score service gave an answer the game cannot use.");
                return;
            }
            var expires = Clock.UtcNow.AddSeconds(Math.Clamp(seconds, 60, 10L * 365 * 24 * 3600));
            _session = new SocialSession(token, user, expires);
            _session.Save(SessionPath);
            _generation++;
            done(null);
        }));
    }

    /// <summary>Makes an account, then signs in with it; <paramref name="done"/> as for <see cref="SignIn"/>.</summary>
    public void Register(string username, string displayName, string email, string password, Action<string?> done)
    {
        var form = new WebForm();
        form.AddField("username", username);
        form.AddField("password", password);
        form.AddField("name", displayName);
        if (email.Length > 0) form.AddField("email", email);
        StartCoroutine(Call(WebRequest.Post(GraphBase + "oauth/register", form), answer =>
        {
            if (!answer.IsSuccess)
            {
                done(answer.PlayerMessage("The account could not be made."));
                return;
            }
            SignIn(username, password, done);
        }));
    }

    /// <summary>Back to the guest: the token is revoked at the service, the saved login deleted, the profile reset.</summary>
    public void Logout()
    {
        if (_session is { } session)
        {
            var form = new WebForm();
            form.AddField("token", session.AccessToken);
            StartCoroutine(Call(WebRequest.Post(GraphBase + "oauth/revoke", form), _ => { }));
        }
        EndSession("Logged out");
    }

    /// <summary>The service refused the token (expired or revoked elsewhere): the player is a guest again.</summary>
    public void TokenRefused()
    {
        if (_session is null) return;
        EndSession("The score service refused the saved login; logged out");
    }

    private void EndSession(string why)
    {
        Log.Write(why);
        _session = null;
        _generation++;
        callback = null;
        SocialSession.Delete(SessionPath);
        NProfileManager.ResetToGuest();
        RaiseProfileChanged();
    }

    // ------------------------------------------------------------------ profile

    /// <summary>
    /// The two profile requests at once, "me?fields=name,email,id" and the picture. Whatever order they answer in,
    /// the profile is taken and the continuation (or the score post) runs only when both are in.
    /// </summary>
    public void RequestProfile()
    {
        if (_session is null) return;
        Log.Write("GetProfile");
        StartCoroutine(Profile(_generation, _session.AccessToken));
    }

    private IEnumerator Profile(int generation, string token)
    {
        var profile = WebRequest.Get(GraphBase + "me?fields=name,email,id", token);
        var picture = WebRequest.GetImage(GraphBase + "me/picture?type=square&height=200&width=200", PictureLimits, token);
        yield return new WaitUntil(() => profile.IsDone && picture.IsDone);
        if (generation != _generation) yield break; // logged out (or in again) meanwhile

        var answer = SocialAnswer.From(profile);
        if (answer.Unauthorized || picture.StatusCode == 401)
        {
            TokenRefused();
            yield break;
        }
        if (!answer.IsSuccess || answer.Object() is not { } map)
        {
            Log.Write("GetProfile error: " + (answer.TransportError ?? answer.ServiceMessage ?? answer.Status.ToString(CultureInfo.InvariantCulture)));
            yield break;
        }
        string id = map.TryGetValue("id", out var i) ? Json.AsText(i) : "";
        if (!NProfileManager.IsAcceptableId(id))
        {
            Log.Write("GetProfile: the profile's id is not one the score service accepts; not used");
            yield break;
        }
        NProfileManager.name = map.TryGetValue("name", out var n) ? Json.AsText(n) : "";
        NProfileManager.email = map.TryGetValue("email", out var e) && e is string mail && mail.Length > 0 ? mail : "nomail";
        NProfileManager.id = id;
        PlayerPrefs.SetString("facebooID", id);
        NProfileManager.avatarUrl = GraphBase + id + "/picture?g&width=128&height=128";

        if (picture.Image is { } image) NProfileManager.avatar = OwnPicture(image);
        else
        {
            NProfileManager.avatar = null;
            Log.Write("GetProfile picture: " + (picture.Error ?? "no picture"));
        }
        RaiseProfileChanged();

        var next = callback;
        callback = null;
        if (next is not null) next();
        else NDatabase.Instance?.PostData();
    }

    /// <summary>The player's own picture: a 200×200 square from its corner, or the whole picture when it is smaller.</summary>
    public static Sprite OwnPicture(PixelImage image)
    {
        int w = Math.Min(image.Width, 200), h = Math.Min(image.Height, 200);
        var rect = new Rect(0f, 0f, w, h);
        return Sprite.Create("avatar/own", image, rect, Vector2.Zero);
    }

    private static void RaiseProfileChanged() => ProfileChanged?.Invoke();

    // ------------------------------------------------------------------ graph calls

    /// <summary>A GET under the service's address with the token; a refused token logs the player out.</summary>
    public void GraphGet(string path, Action<SocialAnswer> onAnswer) => Authorised(t => WebRequest.Get(GraphBase + path.TrimStart('/'), t), onAnswer);

    public void GraphPost(string path, WebForm form, Action<SocialAnswer> onAnswer) => Authorised(t => WebRequest.Post(GraphBase + path.TrimStart('/'), form, t), onAnswer);

    public void GraphDelete(string path, Action<SocialAnswer> onAnswer) => Authorised(t => WebRequest.Delete(GraphBase + path.TrimStart('/'), t), onAnswer);

    private void Authorised(Func<string, WebRequest> make, Action<SocialAnswer> onAnswer)
    {
        if (_session is null)
        {
            onAnswer(new SocialAnswer(401, "", null));
            return;
        }
        StartCoroutine(Call(make(_session.AccessToken), answer =>
        {
            if (answer.Unauthorized) TokenRefused();
            onAnswer(answer);
        }));
    }

    private static IEnumerator Call(WebRequest request, Action<SocialAnswer> onAnswer)
    {
        yield return request;
        onAnswer(SocialAnswer.From(request));
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.IsLoopback || uri.Host is "localhost");
}
