using System.Collections;
using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Screens;

/// <summary>
/// Shares a screenshot of the start screen with the best score and the coins: the picture of the frame just drawn
/// goes through the platform's share sheet (on the desktop: a file in the data folder's "Shared" folder, the text
/// on the clipboard), and a toast tells the player where it went.
/// </summary>
public static class MenuShare
{
    public const string Subject = "Tidefray";

    /// <summary>The message shared with the picture.</summary>
    public static string Text()
    {
        int best = Math.Max(0, PlayerPrefs.GetInt("BESTSCORE"));
        string coins = Profile.NGameData.Balance(PlayerPrefs.GetFloat("CoinCollected"));
        return string.Create(CultureInfo.InvariantCulture, $"My best score in Tidefray is {best}, with {coins} coins in the bank. Can you beat it?");
    }

    /// <summary>Takes the picture at the end of this frame and shares it; <paramref name="toastParent"/> shows the outcome.</summary>
    public static IEnumerator Share(Transform? toastParent)
    {
        yield return WaitForEndOfFrame.Instance;
        string path = "";
        var png = ScreenCapture.CaptureScreenshotAsPng();
        string folder = string.IsNullOrEmpty(Application.TemporaryCachePath) ? Application.PersistentDataPath : Application.TemporaryCachePath;
        if (png is not null && !string.IsNullOrEmpty(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
                path = Path.Combine(folder, "share.png");
                File.WriteAllBytes(path, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Share: the screenshot could not be written: {e.Message}");
                path = "";
            }
        }
        var outcome = ShareSheet.Share(path, Subject, Text());
        // The full path is in the log; the toast names the folder under the data folder.
        string message = outcome.SavedImagePath is not null
            ? "PICTURE SAVED IN THE " + ShareSheet.FolderName.ToUpperInvariant() + " FOLDER, TEXT COPIED"
            : outcome.Message.ToUpperInvariant();
        if (toastParent != null) Content.Scenes.UiToast.Show(toastParent, message, null, 3f);
    }
}
