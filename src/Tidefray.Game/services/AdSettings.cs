namespace Tidefray.Game.Services;

/// <summary>
/// The advertising settings: whether the house adverts run at all (off, or offline, every video fails), how long
/// a video plays, when it may be skipped, how long the service takes to load the next one, and the account ids
/// the facades hand to the services. The program fills them from the settings file at start-up.
/// </summary>
public static class AdSettings
{
    public static bool Enabled = true;
    public static bool Offline;
    public static float VideoSeconds = 5f;
    public static float SkipAfterSeconds = 2f;
    public static float LoadSeconds = 1f;

    public static string VideoId = "house-video";
    public static string GameId = "house-video-older";
    public static string DisplayInterId = "house-interstitial";
    public static string DisplayBannerId = "house-banner";
    public static string DisplayRewardId = "house-rewarded";
    public static string DisplayNativeId = "house-native";

    /// <summary>True when the adverts can be served.</summary>
    public static bool Available => Enabled && !Offline;

    /// <summary>Takes the values of the settings file; empty ids keep the house ids, odd lengths are brought into range.</summary>
    public static void Apply(bool enabled, bool offline, float videoSeconds, string videoId, string displayId)
    {
        Enabled = enabled;
        Offline = offline;
        VideoSeconds = float.IsFinite(videoSeconds) ? Math.Clamp(videoSeconds, 1f, 60f) : 5f;
        SkipAfterSeconds = Math.Min(2f, VideoSeconds);
        if (!string.IsNullOrWhiteSpace(videoId)) VideoId = GameId = videoId;
        if (!string.IsNullOrWhiteSpace(displayId)) DisplayInterId = displayId;
    }

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        Enabled = true;
        Offline = false;
        VideoSeconds = 5f;
        SkipAfterSeconds = 2f;
        LoadSeconds = 1f;
        VideoId = "house-video";
        GameId = "house-video-older";
        DisplayInterId = "house-interstitial";
    }
}
