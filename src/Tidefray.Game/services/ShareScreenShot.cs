using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Services;

/// <summary>
/// Shares the finished frame with the best score and the coin balance: the picture is written to "shared img.png"
/// in the cache folder and handed to the share sheet (on the desktop: saved in the data folder's "Shared" folder,
/// the text put on the clipboard), then a toast says where the picture went. The side menu's SHARE calls
/// <see cref="Share"/>.
/// </summary>
public sealed class ShareScreenShot : Behaviour
{
    public const string PictureName = "shared img.png";

    /// <summary>The game's download link, a setting; empty ends the text right after "| Link download: ".</summary>
    public static string downloadLink = "";

    public string shareScore = "";
    public string shareCoins = "";
    public string subject = "Tidefray";
    public string URLShare = "";

    private static ShareScreenShot? _host;

    /// <summary>Raised with the outcome of every share (the toast listens).</summary>
    public static event Action<ShareOutcome>? Shared;

    /// <summary>Shares now from wherever the game is (kept across scene loads).</summary>
    public static void Share()
    {
        if (_host == null)
        {
            var go = new GameObject("ShareScreenShot");
            DontDestroyOnLoad(go);
            _host = go.AddComponent<ShareScreenShot>();
        }
        _host.ButtonShare();
    }

    public void ButtonShare()
    {
        shareScore = PlayerPrefs.GetInt("BESTSCORE").ToString(CultureInfo.InvariantCulture);
        shareCoins = Coins(PlayerPrefs.GetFloat("CoinCollected"));
        URLShare = downloadLink;
        StartCoroutine(TakeAndShare());
    }

    /// <summary>The share text, in the game's words.</summary>
    public static string ShareText(string bestScore, string coins, string link) =>
        "Join this exciting battle with me right now,my friends|Tidefray| |My Best Score: " + bestScore + " |Total Coins:" + coins + "| Link download: " + link;

    /// <summary>A balance as the share text writes it: a whole number without decimals.</summary>
    public static string Coins(float value) =>
        float.IsFinite(value) ? value.ToString(CultureInfo.InvariantCulture) : "0";

    private IEnumerator TakeAndShare()
    {
        yield return new WaitForEndOfFrame();
        FXSound.Play(FXSound.THIS?.scrollClick);
        string text = ShareText(shareScore, shareCoins, URLShare);
        string path = Path.Combine(Application.TemporaryCachePath.Length > 0 ? Application.TemporaryCachePath : Application.PersistentDataPath, PictureName);
        byte[]? png = ScreenCapture.CaptureScreenshotAsPng();
        try
        {
            if (png is not null) FileStore.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Share: could not write the picture: {e.Message}");
            png = null;
        }
        var outcome = ShareSheet.Share(png is not null ? path : "", subject, text);
        Shared?.Invoke(outcome);
        var canvas = GameObject.Find("Canvas");
        if (canvas != null)
        {
            var toast = Content.Scenes.UiToast.Show(canvas.Transform, ToastText(outcome), seconds: 4f);
            // A long path shrinks to the pill rather than running off it.
            if (toast.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } label)
            {
                label.BestFit = true;
                label.MinSize = 14f;
            }
        }
    }

    /// <summary>What the toast says: where the picture went, and that the text is on the clipboard.</summary>
    public static string ToastText(ShareOutcome outcome)
    {
        if (outcome.SavedImagePath is { } saved)
            return "Picture saved to " + Shorten(saved) + (outcome.CopiedText.Length > 0 ? ", text copied" : "");
        return outcome.Message;
    }

    // The toast is one line: a path under the data folder is named from there ("Shared/…"), others keep their end.
    private static string Shorten(string path)
    {
        string data = Application.PersistentDataPath;
        if (data.Length > 0 && path.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "the data folder's " + path[(data.Length + 1)..];
        return path.Length > 60 ? "…" + path[^59..] : path;
    }
}
