/*
 * Checks the offer of a revival that opens when the last life is lost: its five-second clock, the
 * price in coins, the video as the other way, and what follows when the time runs out. Each test
 * starts in a run with 1000 coins and calls the fixture's Die, which opens the panel. It then
 * steps the host, clicks buttons or calls the panel directly, and reads the balance, the player's
 * state and the panel's counters. A video freezes the game and the offer's clock with it, while
 * the advert itself plays on.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;
using Tidefray.Game.Services;

namespace Tidefray.Game.Tests.EndOfRun;

public class SecondChanceTests : IDisposable
{
    /// <summary>
    /// 1000 coins cover the prices below, so a locked coin button here comes from the time and not
    /// from the balance.
    /// </summary>
    private readonly EndOfRunFixture _f = new(() => PlayerPrefs.SetFloat("CoinCollected", 1000f));

    public SecondChanceTests() => _f.StartRun();

    public void Dispose() => _f.Dispose();

    private GameObject Panel => _f.Child(3);
    private Button CoinButton => _f.Named<Button>(Panel, "ButtonBuyLife");
    private Button VideoButton => _f.Named<Button>(Panel, "ButtonWatchVideo");
    /// <summary>
    /// The clock sweep is the image on the coin button's own object, hence the same name as above.
    /// </summary>
    private Image Clock => _f.Named<Image>(Panel, "ButtonBuyLife");
    private string Price => _f.Named<Text>(Panel, "NumberDiamon").Content;
    private HouseAdvertService Adverts => HouseAdvertService.Current!;

    [Fact]
    public void TheClockFillsOverFiveSecondsTicksEverySecondAndThenLocksTheButtons()
    {
        var panel = _f.Die();
        Assert.Equal("1000", _f.Named<Text>(Panel, "NumberDiamonHave").Content);
        // Removes the tick of the opening. The next 2.5 s then hold the ticks at 1 and 2 s and
        // fill the clock to about 2.5 / 5 = 0.5.
        _f.Played.Clear();
        _f.Host.StepSeconds(2.5f);
        Assert.InRange(Clock.FillAmount, 0.47f, 0.53f);
        Assert.Equal(2, _f.CountPlayed(fx => fx.tictac));
        Assert.True(CoinButton.Interactable);
        // 2.5 s and 2.6 s make 5.1 s, just past the end of the offer.
        _f.Host.StepSeconds(2.6f);
        Assert.Equal(1f, Clock.FillAmount, 3);
        Assert.False(panel.IsOfferOpen);
        Assert.False(CoinButton.Interactable);
        Assert.False(VideoButton.Interactable);
        Assert.Equal(4, _f.CountPlayed(fx => fx.tictac)); // at 1, 2, 3 and 4 s after the one of the opening
        // The direct call goes round the locked button, so it is the closed offer itself that must
        // refuse the coins.
        panel.UseSecondChange(); // too late
        Assert.Equal(1000f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    private Rect RectOf(string name) => _f.Named<RectTransform>(Panel, name).ScreenRect;

    /// <summary>
    /// Two rectangles overlap only when they cross on both axes. Touching edges do not count: spans
    /// of 0 to 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void ThePanelShowsTheScoresTheSecondsLeftAndNineStagesWithNothingOverlapping()
    {
        PlayerPrefs.SetInt("BESTSCORE", 12345);
        _f.Host.StepSeconds(1f);
        _f.Die();
        Assert.Equal("SCORE " + _f.Player.scoreIntNew, _f.Named<Text>(Panel, "Score").Content);
        Assert.Equal("BEST 12345", _f.Named<Text>(Panel, "Best").Content);
        var seconds = _f.Named<Text>(Panel, "SecondsLeft");
        Assert.Equal("5", seconds.Content);
        _f.Host.StepSeconds(2.1f);
        // 5 - 2.1 leaves 2.9 s, shown rounded up as 3.
        Assert.Equal("3", seconds.Content);
        // The length limit keeps to names with one digit: "Stage1" has six characters, while
        // "Stage10" would have seven and drop out.
        Assert.Equal(9, Panel.GetComponentsInChildren<Transform>(true).Count(t => t.GameObject.Name.StartsWith("Stage") && char.IsDigit(t.GameObject.Name[^1]) && t.GameObject.Name.Length <= 6));

        // Measured during the growth, the rectangles would not have their final size and an
        // overlap could go unseen.
        _f.Host.StepSeconds(0.5f); // fully grown
        Assert.False(Overlap(RectOf("Or"), RectOf("ButtonWatchVideo")), "FREE covers OR");
        Assert.False(Overlap(RectOf("Or"), RectOf("CoinOffer")), "the coin offer covers OR");
        // The clock sweep is drawn behind the price and the heart.
        var offer = _f.Named<RectTransform>(Panel, "CoinOffer").Transform;
        // Later siblings are drawn over earlier ones, so a higher index means in front.
        Assert.True(offer.Find("Price")!.GetSiblingIndex() > offer.Find("ButtonBuyLife")!.GetSiblingIndex());
        Assert.True(offer.Find("Heart")!.GetSiblingIndex() > offer.Find("ButtonBuyLife")!.GetSiblingIndex());
        // "YOU HAVE" stands beside its number.
        var caption = _f.Named<Text>(Panel, "Caption");
        // The number's left edge minus the caption's right edge: a negative gap would mean that
        // they overlap.
        float gap = RectOf("NumberDiamonHave").X - (caption.RectTransform.ScreenRect.X + caption.RectTransform.ScreenRect.Width);
        Assert.InRange(gap, 0f, 60f);
    }

    [Fact]
    public void CoinRevivalsCostOneHundredThenTwoHundredAndAVideoRevivalLeavesThePrice()
    {
        _f.Die();
        Assert.Equal("100", Price);
        _f.Host.StepSeconds(1f);
        _f.Click(CoinButton);
        Assert.False(_f.Player.playerDead);
        Assert.Equal(900f, PlayerPrefs.GetFloat("CoinCollected"));
        // The revived player plays on while the panel closes; it is switched off about a second
        // after the click.
        _f.Host.StepSeconds(1.1f);
        Assert.False(Panel.ActiveSelf);

        _f.Die();
        Assert.Equal("200", Price);
        _f.Host.StepSeconds(0.4f);
        // The button unlocks only when a video is loaded, so the click has to wait for it.
        Assert.True(_f.Host.RunUntil(() => VideoButton.Interactable, 60), "no video became ready");
        _f.Click(VideoButton);
        Assert.True(Adverts.IsShowing);
        _f.Host.StepSeconds(EndOfRunFixture.VideoSeconds + 0.1f);
        _f.Click(_f.Named<Button>(Adverts.GameObject, "ButtonClose"));
        Assert.False(_f.Player.playerDead);
        Assert.False(BuyLife.BuyLifeWatchAds);
        Assert.Equal(900f, PlayerPrefs.GetFloat("CoinCollected"));
        _f.Host.StepSeconds(1.1f);

        _f.Die();
        // The price is still 200: the coin revival raised it, and the video revival in between did
        // not.
        Assert.Equal("200", Price);
    }

    [Fact]
    public void TheOfferStandsStillWhileTheAdvertPlaysAndASkippedVideoPaysNothing()
    {
        var panel = _f.Die();
        _f.Host.StepSeconds(0.4f); // the panel grows in
        Assert.True(_f.Host.RunUntil(() => VideoButton.Interactable, 60));
        _f.Click(VideoButton);
        Assert.True(Adverts.IsShowing);
        Assert.Equal(0f, Time.TimeScale);
        // Read when the video is already showing. The two seconds stepped next must not move it,
        // because the time scale is 0.
        float before = panel.Elapsed;
        _f.Host.StepSeconds(2f);
        Assert.Equal(before, panel.Elapsed, 2);
        Assert.False(VideoButton.Interactable);
        // The video has played for 2 s, past the first second in which it cannot be skipped.
        _f.Click(_f.Named<Button>(Adverts.GameObject, "ButtonSkip"));
        Assert.False(Adverts.IsShowing);
        _f.Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        // A skip neither revives the player nor ends the offer.
        Assert.True(_f.Player.playerDead);
        Assert.True(panel.IsOfferOpen);
        _f.Host.StepSeconds(0.5f);
        // Asks for 0.4 of the 0.5 s stepped, which leaves room for rounding and frame steps.
        Assert.True(panel.Elapsed > before + 0.4f); // the clock goes on after the video
    }

    [Fact]
    public void AfterThreeRequestsTheVideoButtonRestsForFourSeconds()
    {
        var panel = _f.Die();
        AdSettings.Enabled = false; // the requests fail at once, but they count
        for (int i = 0; i < 3; i++) panel.UseVideoADS();
        Assert.Equal(3, panel.VideoRequests);
        AdSettings.Enabled = true;
        _f.Host.Step(2);
        Assert.Equal(1f, Time.TimeScale); // no video was shown: the freeze lifted on the next frame
        // The wait is kept short because the rest of about 4 s has to end inside the same
        // five-second offer.
        Assert.True(_f.Host.RunUntil(() => VideoButton.Interactable, 30), "no video became ready");
        panel.UseVideoADS(); // the fourth: no video, a rest
        Assert.False(Adverts.IsShowing);
        _f.Host.Step();
        Assert.False(VideoButton.Interactable);
        // 3.9 s and then 0.2 s close in on the four seconds. The end of the rest takes the count
        // from 4 back to 0 and unlocks the button.
        _f.Host.StepSeconds(3.9f);
        Assert.Equal(4, panel.VideoRequests);
        Assert.False(VideoButton.Interactable);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(0, panel.VideoRequests);
        Assert.True(panel.IsOfferOpen, "elapsed " + panel.Elapsed);
        Assert.True(VideoButton.Interactable);
    }

    [Fact]
    public void AVideoOfTheOlderFacadeRevivesInsteadOfPayingWhileAVideoChanceIsPending()
    {
        _f.Die();
        // Set by hand, as if a video chance were under way. With the panel open, the finished
        // video gives one life and the 50 coins are not paid.
        BuyLife.BuyLifeWatchAds = true;
        var older = AdManagerVideo.Ensure();
        Assert.True(_f.Host.RunUntil(() => Adverts.IsReady(""), 60));
        older.ShowAd("");
        _f.Host.StepSeconds(EndOfRunFixture.VideoSeconds + 0.1f);
        Adverts.Close();
        Assert.False(_f.Player.playerDead);
        Assert.Equal(1, _f.Player.liveCurrent);
        Assert.Equal(1000f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(BuyLife.BuyLifeWatchAds);
    }

    [Fact]
    public void TimeOutWithoutMissionsLeavesTheRunAndHidesThePanelASecondLater()
    {
        var loads = _f.CountLoads();
        var panel = _f.Die();
        _f.Host.StepSeconds(5.1f);
        Assert.False(panel.IsOfferOpen);
        // The panel outlasts its offer: it is still active at 5.1 s and gone a second later, while
        // the run is being left.
        Assert.True(Panel.ActiveSelf);
        Assert.False(_f.Child(7).ActiveSelf);
        _f.Host.StepSeconds(1f);
        Assert.False(Panel.ActiveSelf);
        Assert.True(_f.Host.RunUntil(() => loads() == 1, 180), "the run was not left");
    }

    [Fact]
    public void TimeOutAfterACompletedMissionOpensTheMissionLevelScreen()
    {
        var panel = _f.Die();
        // Put on the run's list after the death, so the time-out finds a finished mission and
        // opens the mission screen instead of leaving the run.
        _f.Store.numberMissionComplete.Add(0);
        var anim = Panel.GetComponent<Animator>()!;
        _f.Host.StepSeconds(5.06f);
        Assert.False(panel.IsOfferOpen);
        // Canvas child 10 comes first, within three steps of the time-out, and has to be closed
        // before the mission screen opens.
        Assert.True(_f.Host.RunUntil(() => _f.Child(10).ActiveSelf, 3));
        Bonus.PokerPass.Close(_f.Host);
        Assert.True(_f.Child(7).ActiveSelf);
        // The panel is still playing its way out under the mission screen. Switching it off a
        // second later must not close that screen too.
        Assert.Equal("Out", anim.CurrentStateName);
        _f.Host.StepSeconds(1.1f);
        Assert.False(Panel.ActiveSelf);
        Assert.True(_f.Child(7).ActiveSelf);
    }

    /// <summary>
    /// The last number is how many covers are off: state 6 uncovers three stages and state 17 all
    /// nine, and with the cleared-all mark set, state 6 uncovers nine as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(6, 0, 3)]
    [InlineData(17, 0, 9)]
    [InlineData(6, 1, 9)]
    public void StageMarkersShowTheStagesReached(int gameState, int clearedAll, int hidden)
    {
        // Both values are set before the death, so they are in place when the panel opens.
        _f.Run.checkGameState = gameState;
        LevelManager.checkClearAllStages = clearedAll;
        _f.Die();
        var covers = Enumerable.Range(1, 9).Select(k => _f.Named<Transform>(Panel, "Stage" + k).Find("Cover")!.GameObject).ToArray();
        Assert.Equal(hidden, covers.Count(c => !c.ActiveSelf));
        // The count alone would accept gaps. This asks for the first ones in order: with 3, the
        // covers of stages 1, 2 and 3 are off.
        Assert.All(covers.Take(hidden), c => Assert.False(c.ActiveSelf));
    }
}
