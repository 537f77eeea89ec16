namespace Tidefray.Engine;

/// <summary>
/// Which links the game may open: http and https with a host, mailto with an address, and store links
/// ("market://details?id=…", "market://search?q=…"), which become a web page when a store page is set and are
/// only logged otherwise. Anything else (file, javascript, data, other schemes), empty text, spaces or control
/// characters, or an over-long link is refused.
/// </summary>
internal static class LinkRules
{
    public const int MaxLength = 2048;
    public const string StoreScheme = "market://";

    public enum Verdict { Open, LogOnly, Refuse }

    /// <summary>What to do with <paramref name="url"/>; <paramref name="target"/> is what to open, <paramref name="reason"/> why not.</summary>
    public static Verdict Decide(string? url, string storeWebPage, out string target, out string reason)
    {
        target = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "the link is empty"; return Verdict.Refuse; }
        if (url.Length > MaxLength) { reason = $"the link is longer than {MaxLength} characters"; return Verdict.Refuse; }
        foreach (char c in url)
        {
            if (c <= ' ' || c == '\u007f' || char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the link contains spaces or control characters";
                return Verdict.Refuse;
            }
        }

        if (url.StartsWith(StoreScheme, StringComparison.OrdinalIgnoreCase))
        {
            string rest = url[StoreScheme.Length..];
            if (!(rest.StartsWith("details?", StringComparison.Ordinal) || rest.StartsWith("search?", StringComparison.Ordinal)))
            {
                reason = "only store details and search links are opened";
                return Verdict.Refuse;
            }
            if (string.IsNullOrEmpty(storeWebPage))
            {
                reason = "there is no store on the desktop";
                target = url;
                return Verdict.LogOnly;
            }
            string mapped = storeWebPage + rest;
            if (!IsWebLink(mapped, out reason)) { reason = "the store page setting is not a web address: " + reason; return Verdict.Refuse; }
            target = mapped;
            return Verdict.Open;
        }

        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            string address = url["mailto:".Length..];
            int q = address.IndexOf('?');
            if ((q < 0 ? address : address[..q]).Length == 0) { reason = "the mail link has no address"; return Verdict.Refuse; }
            target = url;
            return Verdict.Open;
        }

        if (!IsWebLink(url, out reason)) return Verdict.Refuse;
        target = url;
        return Verdict.Open;
    }

    private static bool IsWebLink(string url, out string reason)
    {
        reason = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "the link is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"links of the kind \"{uri.Scheme}:\" are not opened";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the link has no host";
            return false;
        }
        return true;
    }
}
