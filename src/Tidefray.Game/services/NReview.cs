using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Services;

/// <summary>
/// The rating prompt (Canvas child 13): five stars and SUBMIT, enabled once a star is chosen. One to three stars
/// open a mail to the support address, four or five the store page. It shows at a start when the stored start count
/// reaches <see cref="counterShow"/> or the time in "timerShow" has passed, never again once the player has rated,
/// and only when it has somewhere to send the player. Closing it without rating moves "timerShow" three days on.
/// </summary>
public sealed class NReview : Behaviour
{
    /// <summary>Settings (the executable sets them from the settings file).</summary>
    public static string supportEmail = "";
    public static bool testMode;
    public static int everyStarts = 5;
    public static int firstAfterMinutes = 2880;

    public static NReview? Instance;

    public string gameId = "";
    public Text? t_submit;
    public Button? submit;
    public readonly List<Image> startList = new();
    public Sprite? activeStar;
    public Sprite? disableStar;
    public GameObject? mainPanel;
    public int counterShow = 5;
    public int timerShow = 2880;
    public int rateCount;
    public bool isTest;

    /// <summary>Raised with the thanks a SUBMIT shows (the screen puts it in a toast).</summary>
    public static event Action<string>? Thanked;

    protected override void Awake()
    {
        Instance = this;
        counterShow = Math.Max(1, everyStarts);
        timerShow = Math.Max(0, firstAfterMinutes);
        isTest = testMode;
        long stored = ReadTimerShow();
        if (stored == 0)
        {
            long due = Clock.UtcNow.AddMinutes(timerShow).Ticks;
            Prefs.SetLong("timerShow", due);
            Log.Write("timerShow " + due.ToString(CultureInfo.InvariantCulture) + " now " + Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Log.Write("ShowRateUs ##" + PlayerPrefs.GetInt("counterShow").ToString(CultureInfo.InvariantCulture));
        if (Prefs.GetBool("isReview")) return;
        bool due = isTest || PlayerPrefs.GetInt("counterShow", 0) >= counterShow || Clock.UtcNow.Ticks > ReadTimerShow();
        if (due && HasTarget)
        {
            PlayerPrefs.SetInt("counterShow", 0);
            Show();
        }
        PlayerPrefs.SetInt("counterShow", PlayerPrefs.GetInt("counterShow", 1) + 1);
        PlayerPrefs.Save(); // the start is counted even if the game is killed later
    }

    /// <summary>Whether a rating can be sent anywhere: a support address for the mail, or a store page for the link.</summary>
    public static bool HasTarget => supportEmail.Length > 0 || Application.StoreWebPage.Length > 0;

    public void Show()
    {
        rateCount = 0;
        PaintStars(0);
        if (submit != null) submit.Interactable = false;
        mainPanel?.SetActive(true);
    }

    public bool IsShowing => mainPanel != null && mainPanel.ActiveSelf;

    public void RateStar(int n)
    {
        n = Math.Clamp(n, 1, Math.Max(1, startList.Count));
        PaintStars(n);
        rateCount = n;
        if (submit != null) submit.Interactable = true;
    }

    private void PaintStars(int lit)
    {
        for (int i = 0; i < startList.Count; i++)
            if (startList[i] != null) startList[i].Sprite = i < lit ? activeStar : disableStar;
    }

    /// <summary>The link a rating of <paramref name="stars"/> opens.</summary>
    public static string LinkFor(int stars) => stars < 4
        ? "mailto:" + supportEmail + "?subject=" + Uri.EscapeDataString("Game Recommended").Replace("+", "%20", StringComparison.Ordinal)
        : "market://details?id=" + Application.Identifier;

    public void Submit()
    {
        if (rateCount < 1) return;
        bool opened = (rateCount >= 4 || supportEmail.Length > 0) && Application.OpenURL(LinkFor(rateCount));
        if (opened)
        {
            if (!isTest)
            {
                Prefs.SetBool("isReview", true);
                PlayerPrefs.Save();
            }
            Thank("Thank you for rating Tidefray!");
        }
        else Thank("Thank you! Rate Tidefray another time.");
        HideNow();
    }

    private void Thank(string words)
    {
        Thanked?.Invoke(words);
        var canvas = GameObject.Find("Canvas");
        if (canvas != null) Content.Scenes.UiToast.Show(canvas.Transform, words);
    }

    /// <summary>The close control: no rating, so the prompt waits three more days.</summary>
    public void Hide()
    {
        if (IsShowing)
        {
            Prefs.SetLong("timerShow", Clock.UtcNow.AddDays(3).Ticks);
            PlayerPrefs.Save();
        }
        HideNow();
    }

    private void HideNow()
    {
        if (mainPanel == null) return;
        if (mainPanel.GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Hide();
        else mainPanel.SetActive(false);
    }

    /// <summary>"timerShow" in ticks; a value that is no time (damaged, from another program) is reset with one log line.</summary>
    private static long ReadTimerShow()
    {
        long value = Prefs.GetLong("timerShow");
        if (value >= 0 && value <= DateTime.MaxValue.Ticks) return value;
        Log.Write("timerShow held no time; reset");
        Prefs.SetLong("timerShow", 0);
        return 0;
    }
}
