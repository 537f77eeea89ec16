using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The leaderboard popup (Canvas child 11): the WORLD tab (the top 100, and the player's own rank as a 101st row
/// when not among them), the FRIENDS tab (the friends' ranking, ADD FRIEND and the requests to accept; a guest is
/// asked to log in) and the STAGES tab (the top of one stage, "High Score Level n", with a stage picker). Opening a
/// tab clears and rebuilds it; the spinner shows while the score service works.
/// </summary>
public sealed class NLeaderBoard : Behaviour
{
    public const int WorldTab = 0, FriendsTab = 1, StagesTab = 2;
    public const int WorldLimit = 100;

    public static readonly Color FriendHighlight = new(218 / 255f, 1f, 98 / 255f, 1f);
    public static readonly Color WorldHighlight = new(109 / 255f, 1f, 98 / 255f, 1f);

    public static NLeaderBoard? Instance;

    /// <summary>Makes one row inside the given container.</summary>
    public Func<Transform, NFriendPanel>? rowFactory;

    /// <summary>Makes one friend-request line (name, ACCEPT) inside the given container.</summary>
    public Func<Transform, string, Action, GameObject>? requestFactory;

    public Transform? friendContent;
    public Transform? globalContent;
    public Transform? levelContent;
    public Transform? requestContent;
    public GameObject? viewFriend;
    public GameObject? viewGlobal;
    public GameObject? viewLevel;
    public GameObject? viewFacebook;
    public GameObject? friendsBody;
    public Text? headerText;
    public Text? statusText;
    public Text? friendMessage;
    public Text? levelHint;
    public InputField? addFriendField;
    public Content.Scenes.UiTabs? tabs;
    public NDatabaseWaiting? waiting;
    public Content.Scenes.UiPopup? popup;

    /// <summary>True from construction: the popup opens on the world tab.</summary>
    public bool noFriendLeaderBoard = true;

    public readonly List<NFriendPanel> friendList = new();
    public readonly List<NFriendPanel> globalList = new();
    public readonly List<NFriendPanel> levelScoreList = new();

    /// <summary>The stage whose top list shows (1 to 9).</summary>
    public int level = 1;

    private int _shownTab = -1;

    private bool _registered;

    protected override void Awake() => Register();

    /// <summary>Makes this the popup the trophy and the record check open; the builder calls it, as the popup starts hidden.</summary>
    public void Register()
    {
        Instance = this;
        NProfileManager.leaderboardOpener = () => { if (this != null) OpenTab(noFriendLeaderBoard ? WorldTab : FriendsTab); };
        if (_registered) return;
        _registered = true;
        if (waiting != null) waiting.TimedOut += OnWaitingTimedOut;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the popup (the trophy, the side menu's RANKING).</summary>
    public static void Open()
    {
        var board = Instance;
        if (board == null) return;
        board.Show();
    }

    public void Show()
    {
        Log.Write("Show");
        // The stage board opens on the stage the last run ended in.
        if (NProfileManager.currentLevel is >= 1 and <= 9) level = NProfileManager.currentLevel;
        if (popup != null) popup.Show();
        else GameObject.SetActive(true);
        if (Instance != this) Register();
        OpenLeaderBoard();
    }

    public void Hide()
    {
        waiting?.HideWaiting();
        if (popup != null) popup.Hide();
        else GameObject.SetActive(false);
    }

    /// <summary>Opens the tab chosen last (the world tab at first).</summary>
    public void OpenLeaderBoard() => OpenTab(_shownTab >= 0 ? _shownTab : noFriendLeaderBoard ? WorldTab : FriendsTab);

    /// <summary>The tab row's choice.</summary>
    public void OpenTab(int tab)
    {
        _shownTab = tab;
        if (tabs != null && tabs.Index != tab)
        {
            tabs.Select(tab); // its change event comes back here with the tab chosen
            return;
        }
        switch (tab)
        {
            case FriendsTab: ViewFriend(); break;
            case StagesTab: ShowLevel(level); break;
            default: ViewGlobal(); break;
        }
    }

    private static bool LoggedIn => NDatabase.socialNetwork.IsLoggedIn && NProfileManager.IsAccount;

    // ------------------------------------------------------------------ world

    public void ViewGlobal()
    {
        noFriendLeaderBoard = true;
        Clear(globalList);
        ShowPage(viewGlobal);
        SetStatus("");
        var db = NDatabase.Instance;
        if (db == null)
        {
            SetStatus("The score service is not available.");
            return;
        }
        waiting?.ShowWaiting();
        db.GetData(text =>
        {
            CreateGlobal(text);
            waiting?.HideWaiting();
        }, WorldLimit, text =>
        {
            // No rows: an empty board ("null") says so at once; no answer at all is the service's silence.
            waiting?.HideWaiting();
            SetStatus(text == "null" ? "No scores yet. Play a run to be the first!" : "The score service did not answer. Try again later.");
        });
    }

    /// <summary>Builds the world rows; the player's own row is tinted, or fetched as a 101st row when not among them.</summary>
    public void CreateGlobal(string text)
    {
        Clear(globalList);
        bool found = false;
        foreach (var row in LeaderboardRows.Ranking(text))
        {
            var panel = AddRow(globalContent, globalList, row);
            if (panel != null && row.Id == NProfileManager.id && row.Id.Length > 0)
            {
                panel.Highlight(WorldHighlight);
                found = true;
            }
        }
        if (globalList.Count == 0) SetStatus("No scores yet. Play a run to be the first!");
        if (found || NProfileManager.id.Length == 0) return;
        NDatabase.Instance?.GetDataMyRank(answer =>
        {
            if (LeaderboardRows.MyRank(answer) is not { } mine) return;
            AddRow(globalContent, globalList, mine)?.Highlight(WorldHighlight);
            SetStatus("");
        });
    }

    // ------------------------------------------------------------------ friends

    public void ViewFriend()
    {
        noFriendLeaderBoard = false;
        Clear(friendList);
        ShowPage(viewFriend);
        SetStatus("");
        bool loggedIn = LoggedIn;
        viewFacebook?.SetActive(!loggedIn);
        friendsBody?.SetActive(loggedIn);
        if (!loggedIn) return; // the login prompt; no ranking request
        var db = NDatabase.Instance;
        if (db == null) return;
        waiting?.ShowWaiting();
        db.GetDataFriend(text =>
        {
            CreateFriend(text);
            waiting?.HideWaiting();
        });
        LoadRequests();
    }

    public void CreateFriend(string text)
    {
        Log.Write("CreateFriend " + text);
        Clear(friendList);
        foreach (var row in LeaderboardRows.Ranking(text))
        {
            var panel = AddRow(friendContent, friendList, row);
            if (panel != null && row.Id == NProfileManager.id && row.Id.Length > 0) panel.Highlight(FriendHighlight);
        }
    }

    /// <summary>The login prompt's button: log in, then open the chosen tab after the record check.</summary>
    public void FacebookLogin()
    {
        Log.Write("FacebookLogin");
        if (!Profile.Prefs.GetBool("isFristLogin")) Profile.Prefs.SetBool("isFristLogin", true);
        NFacebook.Instance?.Login(() =>
        {
            Log.Write("CallbackLoginFB");
            NDatabase.Instance?.LoginFacebook();
        });
    }

    /// <summary>ADD FRIEND: sends a request to the login name typed (or accepts theirs).</summary>
    public void AddFriend()
    {
        string who = (addFriendField?.Content ?? "").Trim().ToLowerInvariant();
        if (who.Length == 0)
        {
            SetFriendMessage("Type your friend's login name.");
            return;
        }
        var login = NFacebook.Instance;
        if (login == null || !login.IsLoggedIn) return;
        var form = new WebForm();
        form.AddField("name", who);
        SetFriendMessage("Sending…");
        login.GraphPost("me/friends", form, answer =>
        {
            if (this == null) return;
            if (answer.IsSuccess)
            {
                addFriendField?.SetTextWithoutNotify("");
                SetFriendMessage(FriendOutcome(answer, who));
                if (GameObject.ActiveInHierarchy && _shownTab == FriendsTab) ViewFriend();
            }
            else SetFriendMessage(answer.Status == 404 ? $"There is no player \"{who}\"." : answer.PlayerMessage("Log in again to add friends."));
        });
    }

    private static string FriendOutcome(SocialAnswer answer, string who)
    {
        var map = answer.Object();
        string status = map is not null && map.TryGetValue("status", out var s) ? Json.AsText(s) : "";
        return status switch
        {
            "friends" or "accepted" => $"You and {who} are friends now.",
            _ => $"Friend request sent to {who}.",
        };
    }

    private void LoadRequests()
    {
        if (requestContent != null)
            for (int i = requestContent.ChildCount - 1; i >= 0; i--) Destroy(requestContent.GetChild(i).GameObject);
        NFacebook.Instance?.GraphGet("me/friends/requests", answer =>
        {
            if (this == null || requestContent == null || !answer.IsSuccess) return;
            foreach (var (id, name, login) in Requests(answer.Text))
            {
                string accept = login.Length > 0 ? login : name;
                requestFactory?.Invoke(requestContent, name.Length > 0 ? name : accept, () => Accept(accept));
            }
        });
    }

    private void Accept(string who)
    {
        var login = NFacebook.Instance;
        if (login == null) return;
        var form = new WebForm();
        form.AddField("name", who);
        login.GraphPost("me/friends", form, answer =>
        {
            if (this == null) return;
            SetFriendMessage(answer.IsSuccess ? $"You and {who} are friends now." : answer.PlayerMessage("Log in again to add friends."));
            if (answer.IsSuccess && _shownTab == FriendsTab) ViewFriend();
        });
    }

    /// <summary>The pending requests: "data" (or the top-level array) of objects with an id, a name and a login name.</summary>
    public static List<(string id, string name, string login)> Requests(string text)
    {
        var result = new List<(string, string, string)>();
        if (!Json.TryParse(text, out var value)) return result;
        var list = value as List<object?> ?? (value is Dictionary<string, object?> map && map.TryGetValue("data", out var d) ? d as List<object?> : null);
        if (list is null) return result;
        foreach (var item in list)
        {
            if (item is not Dictionary<string, object?> entry) continue;
            string Get(string key) => entry.TryGetValue(key, out var v) ? Json.AsText(v) : "";
            string login = Get("username");
            if (login.Length == 0) login = Get("login");
            result.Add((Get("id"), Get("name"), login));
        }
        return result;
    }

    // ------------------------------------------------------------------ per stage

    /// <summary>The top list of stage <paramref name="stage"/> (1 to 9); the stage picker's arrows step it.</summary>
    public void ShowLevel(int stage)
    {
        level = Math.Clamp(stage, 1, 9);
        Clear(levelScoreList);
        ShowPage(viewLevel);
        SetStatus("");
        if (headerText != null) headerText.Content = "High Score Level " + level.ToString(CultureInfo.InvariantCulture);
        bool loggedIn = LoggedIn;
        levelHint?.GameObject.SetActive(!loggedIn);
        waiting?.ShowWaiting();
        if (loggedIn) SetSaveAndDataBase();
        else GetLevelData();
    }

    public void NextLevel() => ShowLevel(level >= 9 ? 1 : level + 1);

    public void PreviousLevel() => ShowLevel(level <= 1 ? 9 : level - 1);

    /// <summary>
    /// Keeps the best of the stage the last run ended in ("NStage" + stage), adds its gain to the total, posts the
    /// stage score and the score, then fetches the list.
    /// </summary>
    public void SetSaveAndDataBase()
    {
        int l = NProfileManager.currentLevel, s = NProfileManager.currentScoreLevel;
        string key = "NStage" + l.ToString(CultureInfo.InvariantCulture);
        int best = PlayerPrefs.GetInt(key, 0);
        if (best < s)
        {
            NProfileManager.SaveScore(s - best);
            best = s;
        }
        PlayerPrefs.SetInt(key, best);
        var db = NDatabase.Instance;
        if (db == null) return;
        if (l != 0) db.PostScoreLevel(l, s, GetLevelData);
        else GetLevelData();
        db.PostData();
    }

    private void GetLevelData()
    {
        int shown = level;
        NDatabase.Instance?.GetLevelTopScore(shown, text =>
        {
            if (this == null || shown != level) return;
            CreateListLevelScore(text);
            waiting?.HideWaiting();
        });
    }

    public void CreateListLevelScore(string text)
    {
        Clear(levelScoreList);
        foreach (var row in LeaderboardRows.LevelTop(text))
        {
            var panel = AddRow(levelContent, levelScoreList, row);
            if (panel != null && row.Id == NProfileManager.id && row.Id.Length > 0) panel.Highlight(WorldHighlight);
        }
        if (levelScoreList.Count == 0) SetStatus("No scores for this stage yet.");
    }

    // ------------------------------------------------------------------ helpers

    private NFriendPanel? AddRow(Transform? content, List<NFriendPanel> list, RankRow row)
    {
        if (content == null || rowFactory == null) return null;
        var panel = rowFactory(content);
        panel.Transform.LocalScale = Vector3.One;
        list.Add(panel);
        panel.SetData(row.Rank, row.Name, row.Score, NAvatarCache.Resolve(row.Avatar, row.Id));
        return panel;
    }

    private static void Clear(List<NFriendPanel> list)
    {
        foreach (var panel in list)
            if (panel != null) Destroy(panel.GameObject);
        list.Clear();
    }

    private void ShowPage(GameObject? page)
    {
        foreach (var p in new[] { viewGlobal, viewFriend, viewLevel })
            p?.SetActive(p == page);
    }

    private void SetStatus(string text)
    {
        if (statusText != null) statusText.Content = text;
    }

    private void SetFriendMessage(string text)
    {
        if (friendMessage != null) friendMessage.Content = text;
    }

    private void OnWaitingTimedOut()
    {
        bool empty = _shownTab switch { FriendsTab => friendList.Count == 0 && LoggedIn, StagesTab => levelScoreList.Count == 0, _ => globalList.Count == 0 };
        if (empty) SetStatus("Nothing to show yet, or the score service did not answer.");
    }
}
