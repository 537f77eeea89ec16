/*
 * Runs the advertising facades on a host without a scene and moves its time by hand. The
 * constructor sets a video length of 3 s, a skip time of 1 s and a load time of 0.2 s, then steps
 * far enough for the first adverts to load. A test asks for an advert through NAdManager or
 * AdManagerVideo, steps the host, and skips or closes through House, checking the payment, the log
 * and Time.TimeScale. The settings, the services and the revival flag are static, so the
 * constructor and Dispose both reset them.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;
using Tidefray.Game.Services;

namespace Tidefray.Game.Tests.EndOfRun;

/// <summary>The advertising facades over the house adverts, on a bare host.</summary>
public class AdvertTests : IDisposable
{
    private readonly GameHost _host;

    public AdvertTests()
    {
        // Resetting first clears what an earlier test left. The three lengths follow, and must be
        // in place before the host steps and the first load is timed.
        AdSettings.Reset();
        AdServices.Reset();
        AdSettings.VideoSeconds = 3f;
        AdSettings.SkipAfterSeconds = 1f;
        AdSettings.LoadSeconds = 0.2f;
        BuyLife.BuyLifeWatchAds = false;
        _host = new GameHost(new HostOptions { Seed = 3 });
        _host.World.RethrowCallbackExceptions = true;
        PlayerPrefs.DeleteAll();
        NAdManager.Ensure();
        // 0.3 s is longer than the load time of 0.2 s, so a test can show a video or an
        // interstitial in its first line.
        _host.StepSeconds(0.3f); // the first video and interstitial load
    }

    public void Dispose()
    {
        // One test ends at half speed and another installs a manual clock. Both are static and
        // would carry over into the next test.
        Time.TimeScale = 1f;
        BuyLife.BuyLifeWatchAds = false;
        _host.Dispose();
        AdSettings.Reset();
        AdServices.Reset();
        Clock.Source = SystemClock.Instance;
    }

    private static HouseAdvertService House => HouseAdvertService.Current!;

    [Fact]
    public void EscOverAnAdvertIsTheAdvertsAndNeverReachesTheScreenUnderIt()
    {
        int heard = 0;
        void Listener() => heard++;
        // The listener plays the part of the screen under the advert. The event is static, so the
        // finally block has to take it off again or it would go on counting.
        Application.BackRequested += Listener;
        try
        {
            int paid = 0;
            NAdManager.ShowAdRewardVideo(() => paid++);
            Application.RequestBack(); // during the video: nothing, not even the screen under it
            Assert.True(House.IsShowing);
            _host.StepSeconds(3.1f);
            Application.RequestBack(); // at the end: closes it like its close button, with the reward
            Assert.False(House.IsShowing);
            Assert.Equal(1, paid);
            Assert.Equal(0, heard);

            _host.StepSeconds(0.3f);
            House.RequestInterstitial("inter");
            _host.StepSeconds(0.3f);
            House.ShowInterstitial();
            Assert.True(House.IsInterstitialShowing);
            // An interstitial has no end to wait for: one back request closes it right after it
            // shows, and the listener still hears nothing.
            Application.RequestBack();
            Assert.False(House.IsInterstitialShowing);
            Assert.Equal(0, heard);

            Application.RequestBack(); // nothing of the adverts on screen: the screen has it
            Assert.Equal(1, heard);
        }
        finally
        {
            Application.BackRequested -= Listener;
        }
    }

    [Fact]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEnd()
    {
        int paid = 0;
        Assert.True(NAdManager.IsRewardVideoReady());
        NAdManager.ShowAdRewardVideo(() => paid++);
        Assert.True(House.IsShowing);
        // A video on screen no longer counts as ready; the next one does after its own load, as
        // the last step of the test shows.
        Assert.False(NAdManager.IsRewardVideoReady());
        House.Skip(); // not yet allowed
        House.Close(); // not at the end yet
        Assert.True(House.IsShowing);
        _host.StepSeconds(3.1f);
        House.Skip(); // the end has come: only closing is left
        Assert.True(House.IsShowing);
        House.Close();
        Assert.False(House.IsShowing);
        Assert.Equal(1, paid);
        // A second close must not run the callback again, so a double press pays once.
        House.Close();
        Assert.Equal(1, paid);
        _host.StepSeconds(0.3f);
        Assert.True(NAdManager.IsRewardVideoReady()); // the next one is loaded
    }

    [Fact]
    public void ASkippedVideoNeverRunsItsCallback()
    {
        int paid = 0;
        NAdManager.ShowAdRewardVideo(() => paid++);
        // 1.2 s lies past the 1 s from which skipping is allowed and well before the end at 3 s.
        _host.StepSeconds(1.2f);
        House.Skip();
        Assert.False(House.IsShowing);
        // Five more seconds go past the point where the video would have ended, so a late payment
        // would show here.
        _host.StepSeconds(5f);
        Assert.Equal(0, paid);
        Assert.Contains("House advert: skipped", _host.LogLines);
    }

    [Fact]
    public void TheGameIsFrozenWhileAVideoPlaysAndGoesOnAtItsFormerSpeed()
    {
        // A speed other than 1 proves that the former value is remembered and not simply set to 1.
        Time.TimeScale = 0.5f; // slow motion
        NAdManager.ShowAdRewardVideo(() => { });
        _host.StepSeconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        _host.StepSeconds(1.1f);
        House.Close();
        // Closing does not give the speed back by itself; the next host step does.
        Assert.Equal(0f, Time.TimeScale);
        _host.Step();
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void WithNoVideoReadyNothingIsPaidAndTheGameUnfreezesOnTheNextFrame()
    {
        // Uses up the loaded video. The host is not stepped after the skip, so the next one cannot
        // be ready at the second request.
        NAdManager.ShowAdRewardVideo(() => { });
        _host.StepSeconds(1.2f);
        House.Skip();
        int paid = 0;
        NAdManager.ShowAdRewardVideo(() => paid++); // the next video is still loading
        Assert.False(House.IsShowing);
        // The request freezes the game even when there is nothing to show, so the following step
        // has to lift the freeze or play would stand still.
        Assert.Equal(0f, Time.TimeScale);
        _host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void TwoRequestsInOneFrameStillGiveTheGameItsSpeedBack()
    {
        NAdManager.ShowAdRewardVideo(() => { });
        NAdManager.ShowAdRewardVideo(() => { }); // a double press: it must not remember the frozen speed
        _host.StepSeconds(3.1f);
        House.Close();
        _host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The rows take availability away one cause at a time: first switched off but online, then
    /// enabled but offline.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SwitchedOffOrOfflineEveryVideoFails(bool enabled, bool offline)
    {
        AdSettings.Enabled = enabled;
        AdSettings.Offline = offline;
        Assert.False(NAdManager.IsRewardVideoReady());
        int paid = 0;
        NAdManager.ShowAdRewardVideo(() => paid++);
        AdManagerVideo.Ensure().ShowAd("rewardedVideo");
        Assert.False(House.IsShowing);
        _host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, paid);
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    [Fact]
    public void TheOlderFacadePaysFiftyCoinsForAFinishedVideoAndNothingForASkippedOne()
    {
        var older = AdManagerVideo.Ensure();
        older.ShowAd("rewardedVideo");
        _host.StepSeconds(1.2f);
        House.Skip();
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
        // Gives the video after the skipped one its 0.2 s to load; without it the next request
        // would find none.
        _host.StepSeconds(0.3f);
        older.ShowAd("rewardedVideo");
        _host.StepSeconds(3.1f);
        House.Close();
        Assert.Equal(50f, PlayerPrefs.GetFloat("CoinCollected"));

        // A revival flag with no second-chance panel to revive on: the video pays, and the flag does not linger.
        BuyLife.BuyLifeWatchAds = true;
        _host.StepSeconds(0.3f);
        older.ShowAd("");
        _host.StepSeconds(3.1f);
        House.Close();
        Assert.Equal(100f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(BuyLife.BuyLifeWatchAds);
    }

    [Fact]
    public void UnforcedRotatedAdvertsAreSpacedByTheDelay()
    {
        // The spacing is measured on this clock, which the test moves itself. An unforced request
        // 3 s after the first is refused, and one 5.5 s after the forced advert is granted.
        var clock = Clock.UseManual(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var ads = NAdManager.Instance!;
        Assert.True(ads.ShowAds(false));
        CloseWhatShows();
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.False(ads.ShowAds(false));
        Assert.True(ads.ShowAds(true)); // forced: always goes on to the draw
        CloseWhatShows();
        clock.Advance(TimeSpan.FromSeconds(5.5));
        Assert.True(ads.ShowAds(false));
        // Four calls give four lines: the refused one is logged too.
        Assert.Equal(4, _host.LogLines.Count(l => l == "ShowAds"));
    }

    /// <summary>
    /// The draw may bring a video or an interstitial, so this waits out a video and closes both
    /// kinds. The last step loads replacements and lifts the freeze, which the assertion confirms
    /// before the next request.
    /// </summary>
    private void CloseWhatShows()
    {
        _host.StepSeconds(3.1f);
        House.Close();
        House.CloseInterstitial();
        _host.StepSeconds(0.3f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void InterstitialsShowWhenLoadedAndTheNextIsLoadedAfterClosing()
    {
        NAdManager.ShowDisplayInter();
        Assert.True(House.IsInterstitialShowing);
        // The loaded interstitial is in use and no other has had time to load, so this request
        // only logs.
        NAdManager.ShowDisplayInter();
        Assert.Contains("Interstitial is not ready yet", _host.LogLines);
        House.CloseInterstitial();
        Assert.False(House.IsInterstitialShowing);
        _host.StepSeconds(0.3f);
        NAdManager.ShowDisplayInter();
        Assert.True(House.IsInterstitialShowing);
    }

    [Fact]
    public void WeightedDrawFollowsTheWeightsAndNeverTakesAZeroWeight()
    {
        // The fixed seed makes the draws repeatable. Weights 120 and 100 give index 0 a share of
        // 120 / 220, about 0.545, and 0.525 to 0.565 is accepted.
        Random.InitState(42);
        var counts = new int[3];
        for (int i = 0; i < 22000; i++) counts[NRandomWeight.GetRandomWeightedIndex(new[] { 120, 100, 0 })]++;
        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[0] / 22000f, 120f / 220f - 0.02f, 120f / 220f + 0.02f);
        Assert.Equal(1, NRandomWeight.GetRandomWeightedIndex(new[] { 0, 5 }));
        // With no weight at all the last index comes back instead of an exception: two zeros give
        // 1.
        Assert.Equal(1, NRandomWeight.GetRandomWeightedIndex(new[] { 0, 0 }));
    }

    /// <summary>
    /// The length is held between 1 and 60: 0.2 becomes 1, 600 becomes 60, and NaN becomes 5. The
    /// skip time is 2 s, cut to 1 s for the one-second video.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 2f)]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(600f, 60f, 2f)]
    [InlineData(float.NaN, 5f, 2f)]
    public void SettingsBringTheVideoLengthIntoRangeAndKeepTheHouseIdsForEmptyOnes(float seconds, float length, float skipAfter)
    {
        AdSettings.Apply(true, false, seconds, "", " ");
        Assert.Equal(length, AdSettings.VideoSeconds);
        Assert.Equal(skipAfter, AdSettings.SkipAfterSeconds);
        Assert.Equal("house-video", AdSettings.VideoId);
        Assert.Equal("house-interstitial", AdSettings.DisplayInterId);
        // Enabled but offline counts as not available. The fourth argument lands in GameId and the
        // fifth in DisplayInterId.
        AdSettings.Apply(true, true, 5f, "acct-7", "unit-9");
        Assert.False(AdSettings.Available);
        Assert.Equal("acct-7", AdSettings.GameId);
        Assert.Equal("unit-9", AdSettings.DisplayInterId);
    }
}
