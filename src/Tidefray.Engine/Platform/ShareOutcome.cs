namespace Tidefray.Engine;

/// <summary>What a desktop share did: where the picture was saved (null when it could not be) and what text was copied.</summary>
public sealed class ShareOutcome
{
    public ShareOutcome(string? savedImagePath, string copiedText, string message)
    {
        SavedImagePath = savedImagePath;
        CopiedText = copiedText;
        Message = message;
    }

    public string? SavedImagePath { get; }
    public string CopiedText { get; }

    /// <summary>A short sentence for the player (the game shows it as a toast).</summary>
    public string Message { get; }
}
