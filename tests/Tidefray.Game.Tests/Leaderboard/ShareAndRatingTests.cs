/*
 * Checks the text and flow of sharing, and the rating prompt's choice of when to show and where a
 * rating leads. Each test runs on its own host, with a new data folder, a recording link opener
 * and a clock that the test moves by hand, so due times can be checked to the tick. The rating
 * tests build a prompt through Start, which steps one frame before the result is read; StartShows
 * wraps that for tests that only need the yes or no. NReview's settings and the Application paths
 * are static, so the constructor sets them afresh for each test.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Services;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Leaderboard;

public class ShareAndRatingTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Renderer = new RecordingRenderer() });
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tidefray-rating-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLinkOpener _links = new();
    private readonly ManualClock _clock;

    public ShareAndRatingTests()
    {
        _host.World.RethrowCallbackExceptions = true;
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        Application.TemporaryCachePath = Path.Combine(_data, "cache");
        Application.LinkOpener = _links;
        _clock = Clock.UseManual(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        NReview.supportEmail = "help@tidefray.test";
        NReview.testMode = false;
        NReview.everyStarts = 3;
        // 2880 minutes are two days, which is the span the due-time test moves the clock by before
        // it expects the prompt.
        NReview.firstAfterMinutes = 2880;
    }

    public void Dispose()
    {
        NReview.supportEmail = "";
        NReview.everyStarts = 5;
        _host.Dispose();
        // A file that is still open makes the delete throw an IOException, which is swallowed so
        // that cleanup does not fail a test; other exception types still surface.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0, 100f, "", "0", "100")]
    [InlineData(5002, 237.5f, "https://tidefray.test/get", "5002", "237.5")]
    public void TheShareTextCarriesTheBestScoreAndTheCoins(int best, float coins, string link, string bestText, string coinText)
    {
        // The score goes in as text and the coins through Coins, so the 237.5 row also pins a
        // decimal point and no padding zeros.
        string text = ShareScreenShot.ShareText(best.ToString(System.Globalization.CultureInfo.InvariantCulture), ShareScreenShot.Coins(coins), link);
        Assert.Equal("Join this exciting battle with me right now,my friends|Tidefray| |My Best Score: " + bestText + " |Total Coins:" + coinText + "| Link download: " + link, text);
    }

    [Fact]
    public void ASharePutsThePictureInTheDataFolderTheTextOnTheClipboardAndSaysWhere()
    {
        PlayerPrefs.SetInt("BESTSCORE", 812);
        PlayerPrefs.SetFloat("CoinCollected", 100f);
        ShareOutcome? outcome = null;
        void Record(ShareOutcome o) => outcome = o;
        // Shared is a static event: without the removal in the finally block the handler would
        // outlive this test and be called by later shares.
        ShareScreenShot.Shared += Record;
        try
        {
            ShareScreenShot.Share();
            // The result comes back through the event rather than from the call, so a few frames
            // must pass before the outcome is read.
            _host.Step(3);
        }
        finally { ShareScreenShot.Shared -= Record; }
        Assert.NotNull(outcome);
        Assert.StartsWith(Path.Combine(_data, ShareSheet.FolderName), outcome!.SavedImagePath);
        Assert.True(File.Exists(outcome.SavedImagePath));
        Assert.Contains("My Best Score: 812 |Total Coins:100|", Clipboard.Text);
        Assert.Contains("Picture saved to", ShareScreenShot.ToastText(outcome));
        Assert.Contains(ShareSheet.FolderName, ShareScreenShot.ToastText(outcome));
    }

    /// <summary>
    /// Stands for one launch of the game. The panel and the five stars are attached before the
    /// step, so that whatever runs in that frame finds them in place.
    /// </summary>
    private NReview Start()
    {
        var go = new GameObject("Rating");
        var review = go.AddComponent<NReview>();
        review.mainPanel = new GameObject("Panel");
        review.mainPanel.SetActive(false);
        for (int i = 0; i < 5; i++) review.startList.Add(new GameObject("Star").AddComponent<Image>());
        _host.Step();
        return review;
    }

    private bool StartShows()
    {
        var review = Start();
        bool shown = review.IsShowing;
        // The prompt is destroyed and one more frame run, so that repeated calls act as separate
        // launches and do not pile up prompts in one world.
        EngineObject.Destroy(review.GameObject);
        _host.Step();
        return shown;
    }

    [Fact]
    public void TheCountShowsThePromptOnTheThirdStartThenEveryThirdAndNeverOnceRated()
    {
        // With everyStarts at 3, launches 3 and 6 show the prompt. The clock stands still, so the
        // two-day due time plays no part.
        Assert.Equal([false, false, true, false, false, true], Enumerable.Range(0, 6).Select(_ => StartShows()));
        var review = Start();
        // This is the seventh launch, which the count does not make due, so the prompt is opened
        // by hand before it is rated.
        review.Show();
        review.RateStar(2);
        review.Submit();
        Assert.True(Prefs.GetBool("isReview"));
        // Six launches span two full turns of three, so the count alone would have shown the
        // prompt again; only the stored rating holds it back.
        for (int i = 0; i < 6; i++) Assert.False(StartShows());
    }

    [Fact]
    public void ThePassedDueTimeShowsItAndAClosedPromptWaitsThreeDays()
    {
        // A count of 1000 is out of reach here, which leaves the due time as the only thing that
        // can show the prompt.
        NReview.everyStarts = 1000;
        Assert.False(StartShows()); // sets the due time two days on
        _clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromSeconds(1));
        var review = Start();
        Assert.True(review.IsShowing);
        review.Hide();
        // Closing moves the due time to three days after the present clock time and does not count
        // as a rating. One day later, below, the prompt must therefore still stay away.
        Assert.Equal(_clock.UtcNow.AddDays(3).Ticks, Prefs.GetLong("timerShow"));
        Assert.False(Prefs.GetBool("isReview"));
        _clock.Advance(TimeSpan.FromDays(1));
        Assert.False(StartShows());
    }

    /// <summary>
    /// Three stars is the highest rating that leads to the mail and four the lowest that leads to
    /// the store, so the rows cover both sides of the border and both ends of the scale.
    /// </summary>
    [Theory]
    [InlineData(1, "mailto:help@tidefray.test?subject=Game%20Recommended")]
    [InlineData(3, "mailto:help@tidefray.test?subject=Game%20Recommended")]
    [InlineData(4, "https://store.test/details?id=com.tidefray.game")]
    [InlineData(5, "https://store.test/details?id=com.tidefray.game")]
    public void FewStarsOpenTheMailAndManyTheStorePage(int stars, string opened)
    {
        Application.StoreWebPage = "https://store.test/";
        var review = Start();
        review.Show();
        // A prompt without a submit button counts as not pressable here; one that has it must keep
        // it disabled until a star is chosen.
        Assert.False(review.submit?.Interactable ?? false);
        review.RateStar(stars);
        review.Submit();
        Assert.Equal([opened], _links.Opened);
        Assert.True(Prefs.GetBool("isReview"));
        Assert.False(review.IsShowing);
    }

    [Fact]
    public void ASubmitThatOpensNothingThanksAndRecordsNothingAndNoTargetNoPrompt()
    {
        NReview.testMode = true; // would show at every start
        var thanks = new List<string>();
        void Record(string s) => thanks.Add(s);
        NReview.Thanked += Record;
        try
        {
            // No store page: four stars open nothing.
            var review = Start();
            Assert.True(review.IsShowing);
            review.RateStar(4);
            review.Submit();
            Assert.Empty(_links.Opened);
            // A rating that opened nothing is not stored as given, so the prompt may come back,
            // yet the player is still thanked exactly once.
            Assert.False(Prefs.GetBool("isReview"));
            Assert.Single(thanks);
            EngineObject.Destroy(review.GameObject);
            _host.Step();

            // testMode is still on, so only the lack of both a store page and a mail address can
            // keep the prompt away.
            NReview.supportEmail = "";
            Assert.False(StartShows()); // nowhere to send the player: no prompt at all
        }
        finally { NReview.Thanked -= Record; }
    }

    [Fact]
    public void StoredValuesThatDoNotParseAreResetWithOneLogLine()
    {
        Prefs.SetLong("timerShow", -5);
        PlayerPrefs.SetString("Nnofi", "not a date");
        var go = new GameObject("Rating");
        go.AddComponent<NNofi>();
        var review = go.AddComponent<NReview>();
        review.mainPanel = new GameObject("Panel");
        _host.Step();
        // Single fails on none as well as on two, so each bad value must be reported exactly once.
        Assert.Single(_host.LogLines, l => l.StartsWith("timerShow held no time", StringComparison.Ordinal));
        Assert.Single(_host.LogLines, l => l.StartsWith("Nnofi held no date", StringComparison.Ordinal));
        Assert.True(Prefs.GetLong("timerShow") > _clock.UtcNow.Ticks);
        // Both values are replaced by times in the future rather than just cleared. timerShow
        // holds UTC ticks as a long, while Nnofi holds the binary form of a DateTime as decimal
        // text and is compared with the local clock.
        Assert.True(DateTime.FromBinary(long.Parse(PlayerPrefs.GetString("Nnofi"), System.Globalization.CultureInfo.InvariantCulture)) > _clock.Now);
    }
}
