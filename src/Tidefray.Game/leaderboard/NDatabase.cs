using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The score service client: posts the player's score, fetches the world and friends rankings,
/// the own rank, the record check and the per-level boards. Every request is a URL-encoded form
/// POST driven by a timed task on this component; its answer goes to the callback in the slot of
/// its kind. One instance, kept across scene loads, reached through <see cref="Instance"/>.
/// </summary>
public class NDatabase : Behaviour
{
    public static NDatabase? Instance;

    /// <summary>Base URL of the score service, ending in "/". A setting: the executable sets it before the component is made.</summary>
    public static string serverUrl = "http://127.0.0.1:5080/";

    /// <summary>
    /// The three characters between the score and the time key inside the encoded score; the
    /// service must be set to the same three. A setting, shipped with the service's value.
    /// </summary>
    public static string separator = "~|~";

    /// <summary>The social network the level post and the friends query ask: the score service's accounts.</summary>
    public static ISocialNetwork socialNetwork = new ScoreServiceSocialNetwork();

    // Computed once, when the component is made.
    public string linkPost = serverUrl + "PostData.php";
    public string linkGet = serverUrl + "GetDataWorld.php";
    public string linkGetFriend = serverUrl + "GetDataFriend.php";
    public string linkMyRank = serverUrl + "GetMyRank.php";
    public string linkLoadData = serverUrl + "GetLoadData.php";
    public string linkPostScoreLevel = serverUrl + "PostLevelScore.php";
    public string linkGetLevelTopScore = serverUrl + "GetLevelTopScore.php";

    /// <summary>Seconds of polling before the task just waits for completion.</summary>
    public float maxTime = 10f;

    /// <summary>Polling interval, in seconds of game time.</summary>
    public float requestTime = 0.1f;

    public Action<string>? callbackGetData;
    public Action<string>? callbackGetDataFriend;
    public Action<string>? callbackGetDataMyrank;
    public Action<string>? callbackGetLoadData;
    public Action<string>? callbackLevelTopScore;
    public Action? callbackPostData;
    public Action? callbackPostLevelScore;

    /// <summary>Ids sent with the friends query: the player, then the friends; filled anew for each query.</summary>
    public List<string> listFB = new();

    protected override void Awake()
    {
        if (Instance != null) return; // a later copy takes no part
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    // ------------------------------------------------------------------ operations

    public void PostData(Action? callback = null)
    {
        callbackPostData = callback;
        StartCoroutine(PostScore());
    }

    public void GetData(Action<string> callback, int limitGlobal) => GetData(callback, limitGlobal, null);

    /// <summary>
    /// The world list; <paramref name="noRows"/> hears the answers that carry no rows ("null" for an empty board,
    /// "" when the service did not answer), which <paramref name="callback"/> never does, so a screen can say so at
    /// once instead of waiting out its spinner.
    /// </summary>
    public void GetData(Action<string> callback, int limitGlobal, Action<string>? noRows)
    {
        callbackGetData = callback;
        StartCoroutine(GetScoreWorld(limitGlobal, noRows));
    }

    public void GetDataMyRank(Action<string> callback)
    {
        callbackGetDataMyrank = callback;
        StartCoroutine(GetMyRank());
    }

    public void GetDataFriend(Action<string> callback)
    {
        callbackGetDataFriend = callback;
        GetScoreFBDB();
    }

    public void GetLevelTopScore(int level, Action<string> callback)
    {
        callbackLevelTopScore = callback;
        StartCoroutine(GetTopScoreLevel(level));
    }

    public void GetDataLoadData(Action<string> callback)
    {
        callbackGetLoadData = callback;
        StartCoroutine(GetLoadData());
    }

    public void PostScoreLevel(int level, int score, Action? callback)
    {
        callbackPostLevelScore = callback;
        StartCoroutine(PostLevelScore(level, score));
    }

    /// <summary>After a login: post the score (the slot stays as it is), then the record check.</summary>
    public void LoginFacebook()
    {
        StartCoroutine(PostScore());
        NProfileManager.Instance?.LoadDataDB();
    }

    /// <summary>The score text, the separator and k, as UTF-8, in standard Base64.</summary>
    public static string Base64Encode(string plainText, long k) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText + separator + k.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Developer aid: posts one made-up player.</summary>
    public void PostDataGen() => StartCoroutine(PostGenerated());

    /// <summary>Developer aid: a level-score post for level 2 with score 5002, slot untouched.</summary>
    public void _TestPostScoreLevel() => StartCoroutine(PostLevelScore(2, 5002));

    // ------------------------------------------------------------------ request tasks

    /// <summary>The score post. The death step starts it directly after emptying <see cref="callbackPostData"/>.</summary>
    public IEnumerator PostScore()
    {
        Log.Write("PostScore");
        string device = Device.UniqueIdentifier;
        if (device == "Null" || NProfileManager.id == "") yield break;

        long k = TimeKey();
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("avatar", NProfileManager.avatarUrl);
        form.AddField("facebookID", NProfileManager.id);
        form.AddField("score", Base64Encode(NProfileManager.score.ToString(CultureInfo.InvariantCulture), k));
        form.AddField("k", k.ToString(CultureInfo.InvariantCulture));
        form.AddField("name", NProfileManager.name);
        form.AddField("email", NProfileManager.email);
        form.AddField("idDevice", device);
        string text = "";
        yield return Send(linkPost, form, t => text = t, AccountToken());

        // Runs whatever the answer. The slot is emptied first, so a callback may register a new one.
        Take(ref callbackPostData)?.Invoke();
        if (text.StartsWith("Done", StringComparison.Ordinal))
            foreach (var part in text.Split(':')) Log.Write(part);
    }

    private IEnumerator PostGenerated()
    {
        string device = Device.UniqueIdentifier;
        if (device == "Null") yield break;
        long k = TimeKey();
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("avatar", NProfileManager.avatarUrl);
        form.AddField("facebookID", Engine.Random.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture));
        form.AddField("score", Base64Encode(Engine.Random.Range(10, 500).ToString(CultureInfo.InvariantCulture), k));
        form.AddField("k", k.ToString(CultureInfo.InvariantCulture));
        form.AddField("data", "data");
        form.AddField("name", "Player" + Engine.Random.Range(10, 9999).ToString(CultureInfo.InvariantCulture));
        form.AddField("email", NProfileManager.email);
        form.AddField("idDevice", device);
        yield return Send(linkPost, form, _ => { });
    }

    private IEnumerator GetScoreWorld(int limit, Action<string>? noRows)
    {
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        string text = "";
        yield return Send(linkGet, form, t => text = t);
        if (IsRows(text)) Take(ref callbackGetData)?.Invoke(text);
        else noRows?.Invoke(text);
    }

    private IEnumerator GetMyRank()
    {
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("facebookID", NProfileManager.id);
        string text = "";
        yield return Send(linkMyRank, form, t => text = t);
        if (IsRows(text)) Take(ref callbackGetDataMyrank)?.Invoke(text);
    }

    private IEnumerator GetLoadData()
    {
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("facebookID", NProfileManager.id);
        string text = "";
        yield return Send(linkLoadData, form, t => text = t);
        Take(ref callbackGetLoadData)?.Invoke(text); // always, "null" and empty too
    }

    private IEnumerator GetTopScoreLevel(int level)
    {
        var form = new WebForm();
        form.AddField("table", "hightscorelevel");
        form.AddField("level", level.ToString(CultureInfo.InvariantCulture));
        string text = "";
        yield return Send(linkGetLevelTopScore, form, t => text = t);
        Take(ref callbackLevelTopScore)?.Invoke(text); // always
    }

    private IEnumerator PostLevelScore(int level, int score)
    {
        Log.Write("PostScoreLevel " + score.ToString(CultureInfo.InvariantCulture));
        if (!socialNetwork.IsLoggedIn)
        {
            Take(ref callbackPostLevelScore)?.Invoke();
            Log.Write("FB.IsLoggedIn " + socialNetwork.IsLoggedIn);
            yield break;
        }
        if (Device.UniqueIdentifier == "Null") yield break;

        long k = TimeKey();
        var form = new WebForm();
        form.AddField("table", "hightscorelevel");
        form.AddField("facebookID", NProfileManager.id);
        form.AddField("avatar", NProfileManager.avatarUrl);
        form.AddField("name", NProfileManager.name);
        form.AddField("score", Base64Encode(score.ToString(CultureInfo.InvariantCulture), k));
        form.AddField("k", k.ToString(CultureInfo.InvariantCulture));
        form.AddField("level", level.ToString(CultureInfo.InvariantCulture));
        string text = "";
        yield return Send(linkPostScoreLevel, form, t => text = t, AccountToken());
        if (text.Length >= 4 && text.StartsWith("Done", StringComparison.Ordinal) && socialNetwork.IsLoggedIn)
            Take(ref callbackPostLevelScore)?.Invoke();
    }

    /// <summary>The friends list from the social network, then the friends ranking.</summary>
    private void GetScoreFBDB()
    {
        socialNetwork.GraphRequest("/me?fields=friends.limit(500)", raw =>
        {
            if (!TryFriendEntries(raw, out var data)) return; // not the expected answer: nothing is sent
            listFB.Clear();
            listFB.Add(NProfileManager.id);
            Log.Write("Found friends on FB, _friendCount ... " + data.Count.ToString(CultureInfo.InvariantCulture));
            foreach (var entry in data)
                listFB.Add(entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var idValue) ? AsText(idValue) : "");
            if (this && GameObject.ActiveInHierarchy) StartCoroutine(GetScoreFriend());
        });
    }

    private IEnumerator GetScoreFriend()
    {
        Log.Write("GetScoreFriend");
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("limit", "50");
        form.AddField("fb_list", string.Join(",", listFB));
        string text = "";
        yield return Send(linkGetFriend, form, t => text = t);
        if (IsRows(text)) Take(ref callbackGetDataFriend)?.Invoke(text);
    }

    /// <summary>
    /// Sends at once, polls every <see cref="requestTime"/> seconds of game time for at most
    /// <see cref="maxTime"/>, then waits for completion however long it takes. No cancel, no retry.
    /// </summary>
    private IEnumerator Send(string url, WebForm form, Action<string> answer, string? bearerToken = null)
    {
        var request = WebRequest.Post(url, form, bearerToken);
        float elapsed = 0f;
        while (!request.IsDone && elapsed < maxTime)
        {
            elapsed += requestTime;
            yield return new WaitForSeconds(requestTime);
        }
        yield return new WaitUntil(() => request.IsDone);
        string text = request.Text ?? "";
        Log.Write(text);
        // A post for the account whose token the service no longer takes: back to the guest.
        if (bearerToken is not null && text.StartsWith("Error:auth", StringComparison.Ordinal)) NFacebook.Instance?.TokenRefused();
        answer(text);
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>An account's posts carry its token; a guest's carry none.</summary>
    private static string? AccountToken() => NProfileManager.IsAccount ? NFacebook.AccessToken : null;

    private static long TimeKey() => Clock.UtcNow.Ticks;

    private static bool IsRows(string text) => text != "null" && text.Length > 0;

    private static T? Take<T>(ref T? slot) where T : Delegate
    {
        var callback = slot;
        slot = null;
        return callback;
    }

    private static bool TryFriendEntries(string raw, out List<JsonElement> data)
    {
        data = new List<JsonElement>();
        try
        {
            using var doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("friends", out var friends) || friends.ValueKind != JsonValueKind.Object ||
                !friends.TryGetProperty("data", out var list) || list.ValueKind != JsonValueKind.Array)
                return false;
            foreach (var entry in list.EnumerateArray()) data.Add(entry.Clone());
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };
}
