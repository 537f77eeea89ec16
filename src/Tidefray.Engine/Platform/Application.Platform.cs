namespace Tidefray.Engine;

public static partial class Application
{
    private static ILinkOpener? _linkOpener;
    private static readonly RecordingLinkOpener HeadlessOpener = new();

    /// <summary>
    /// What opens checked links. Null (the default) means the system's opener in a window and, in headless runs,
    /// a recorder that opens nothing.
    /// </summary>
    public static ILinkOpener? LinkOpener
    {
        get => _linkOpener;
        set => _linkOpener = value;
    }

    /// <summary>
    /// The web page store links are turned into on the desktop (the part after "market://" is appended, e.g.
    /// "details?id=…"); empty means store links are only logged.
    /// </summary>
    public static string StoreWebPage { get; set; } = "";

    /// <summary>
    /// Opens a link in the player's browser or mail program, if it is an http, https, mailto or store link
    /// (see the rules in LinkRules). Refused links open nothing and leave a log line. True when something was opened.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        switch (LinkRules.Decide(url, StoreWebPage, out string target, out string reason))
        {
            case LinkRules.Verdict.Open:
                Log.Write($"Opening link: {target}");
                (_linkOpener ?? DefaultOpener).Open(target);
                return true;
            case LinkRules.Verdict.LogOnly:
                Log.Write($"Store link not opened ({reason}): {target}");
                return false;
            default:
                Log.Write($"Link not opened ({reason}): \"{Shorten(url)}\"");
                return false;
        }
    }

    /// <summary>Whether <see cref="OpenURL"/> would open <paramref name="url"/> here (a store link without a store page would not).</summary>
    public static bool CanOpenURL(string? url) => LinkRules.Decide(url, StoreWebPage, out _, out _) == LinkRules.Verdict.Open;

    /// <summary>Points the data and cache folders at <paramref name="folders"/> (creating them).</summary>
    public static void UseFolders(AppFolders folders) => folders.Apply();

    private static ILinkOpener DefaultOpener => IsHeadless ? HeadlessOpener : _systemOpener ??= new SystemLinkOpener();
    private static SystemLinkOpener? _systemOpener;

    private static string Shorten(string? text)
    {
        if (text is null) return "";
        var clean = new string(text.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 120 ? clean + "…" : clean;
    }

    static partial void ResetPlatform()
    {
        _linkOpener = null;
        HeadlessOpener.Clear();
        StoreWebPage = "";
        PlayerPrefs.ResetForNewHost();
        Clock.Reset();
        Device.Reset();
        Clipboard.Reset();
        ShareSheet.Reset();
        GameService.Reset();
        WebRequest.ResetTransport();
    }
}
