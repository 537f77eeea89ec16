/*
 * Pins which links Application.OpenURL hands to the system and which it refuses. A recording
 * opener takes the place of the real one, so a test can compare the exact text passed on, and
 * refusals are checked by an empty list and mostly by a log line too. Store links are a case of
 * their own: they open only after being rewritten to the web page in Application.StoreWebPage.
 */
namespace Tidefray.Engine.Tests.Platform;

public class OpenUrlTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly RecordingLinkOpener _opener = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the opener is
    /// installed.
    /// </summary>
    public OpenUrlTests() => Application.LinkOpener = _opener;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An accepted link is passed on letter for letter: escapes such as %20 stay, and an upper-case
    /// scheme is accepted without being rewritten.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/fans", "https://example.org/fans")]
    [InlineData("http://example.org/a?b=c%20d", "http://example.org/a?b=c%20d")]
    [InlineData("HTTPS://Example.org/", "HTTPS://Example.org/")]
    [InlineData("mailto:help@example.org?subject=Tidefray%20feedback", "mailto:help@example.org?subject=Tidefray%20feedback")]
    public void WebAndMailLinksOpen(string url, string opened)
    {
        Assert.True(Application.OpenURL(url));
        Assert.Equal(new[] { opened }, _opener.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("ftp://example.org/x")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--option")]
    [InlineData("https://example.org/\u0000")]
    [InlineData("http://")]
    [InlineData("https:relative")]
    [InlineData("mailto:")]
    [InlineData("mailto:?subject=x")]
    [InlineData("market://launch?id=x")]
    [InlineData("example.org")]
    public void UnsafeOrEmptyLinksOpenNothingAndLeaveALogLine(string? url)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(_opener.Opened);
        Assert.Contains(_host.LogLines, l => l.StartsWith("Link not opened ("));
    }

    [Fact]
    public void OverlongLinksAreRefused()
    {
        // The link is 3020 characters long and otherwise well formed, so its length is the only
        // reason to refuse it.
        Assert.False(Application.OpenURL("https://example.org/" + new string('a', 3000)));
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData("market://details?id=com.tidefray.game", "https://store.example/apps/details?id=com.tidefray.game")]
    [InlineData("market://search?q=pub:Tidefray", "https://store.example/apps/search?q=pub:Tidefray")]
    public void StoreLinksBecomeTheStoreWebPageWhenOneIsSet(string url, string opened)
    {
        Assert.False(Application.OpenURL(url)); // no store page: only logged
        Assert.Empty(_opener.Opened);
        Assert.Contains(_host.LogLines, l => l.StartsWith("Store link not opened") && l.EndsWith(url));

        Application.StoreWebPage = "https://store.example/apps/";
        Assert.True(Application.OpenURL(url));
        Assert.Equal(new[] { opened }, _opener.Opened);
    }

    [Fact]
    public void AStorePageSettingThatIsNoWebAddressIsRefused()
    {
        // The store page is a setting, so it gets no exemption: a link built on a file address is
        // refused like any other.
        Application.StoreWebPage = "file:///tmp/";
        Assert.False(Application.OpenURL("market://details?id=x"));
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void HeadlessRunsNeverStartAProgramByDefault()
    {
        // Null takes the recording opener away, which leaves the default handling; in a headless
        // run that only logs the link, yet still reports success.
        Application.LinkOpener = null;
        Assert.True(Application.IsHeadless);
        Assert.True(Application.OpenURL("https://example.org/"));
        Assert.Contains("Opening link: https://example.org/", _host.LogLines);
    }
}
