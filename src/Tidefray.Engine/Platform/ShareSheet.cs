using System.Globalization;

namespace Tidefray.Engine;

/// <summary>
/// Sharing a picture with a message. The desktop has no share sheet, so the picture is copied into the
/// "Shared" folder under the data folder (a new time-stamped file each time) and the text goes to the
/// clipboard; <see cref="Shared"/> then tells the game, which shows a toast.
/// </summary>
public static class ShareSheet
{
    public const string FolderName = "Shared";

    /// <summary>Raised after every share, on the main thread.</summary>
    public static event Action<ShareOutcome>? Shared;

    public static ShareOutcome Share(string imagePath, string subject, string text)
    {
        string copied = string.IsNullOrEmpty(text) ? subject ?? "" : text;
        if (copied.Length > 0) Clipboard.Text = copied;

        string? saved = null;
        string message;
        if (string.IsNullOrEmpty(imagePath) || !File.Exists(imagePath))
        {
            Log.Write($"Share: no picture at \"{imagePath}\"; only the text was copied.");
            message = copied.Length > 0 ? "Text copied to the clipboard." : "Nothing to share.";
        }
        else if (string.IsNullOrEmpty(Application.PersistentDataPath))
        {
            Log.Write("Share: there is no data folder to save the picture in; only the text was copied.");
            message = copied.Length > 0 ? "Text copied to the clipboard." : "Nothing to share.";
        }
        else
        {
            try
            {
                string folder = Path.Combine(Application.PersistentDataPath, FolderName);
                Directory.CreateDirectory(folder);
                string ext = Path.GetExtension(imagePath);
                if (string.IsNullOrEmpty(ext) || ext.Length > 5) ext = ".png";
                string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                string target = Path.Combine(folder, $"tidefray-{stamp}{ext}");
                for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"tidefray-{stamp}-{n}{ext}");
                AtomicFile.Write(target, File.ReadAllBytes(imagePath));
                saved = target;
                Log.Write($"Share: picture saved to \"{target}\"");
                message = copied.Length > 0 ? "Picture saved in the Shared folder; text copied to the clipboard." : "Picture saved in the Shared folder.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Share: could not save the picture: {e.Message}");
                message = copied.Length > 0 ? "Could not save the picture; text copied to the clipboard." : "Could not save the picture.";
            }
        }

        var outcome = new ShareOutcome(saved, copied, message);
        Shared?.Invoke(outcome);
        return outcome;
    }

    internal static void Reset() => Shared = null;
}
