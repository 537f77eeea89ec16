/*
 * Plays a run to its end in four ways and checks that the coins are banked once and stored, and
 * that the game goes on to the right place. Without finished missions that is a reload of
 * "MainScene"; with them it is the poker table and then the mission screen. Further tests cover
 * the coin price on the second-chance panel, coins that land after the death, the score and the
 * hook that lets a screen step in. The constructor starts the run, and EndBy or the fixture's Die
 * brings it to its end.
 */
using Tidefray.Engine;
using Tidefray.Game.Pickups;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.EndOfRun;

public class RunEndTests : IDisposable
{
    /// <summary>
    /// 31 coins are fewer than the 100 a first revival costs, which the refused revival and the
    /// grey button depend on.
    /// </summary>
    private readonly EndOfRunFixture _f = new(() => PlayerPrefs.SetFloat("CoinCollected", 31f));

    public RunEndTests() => _f.StartRun();

    public void Dispose()
    {
        // The hook is static. Left in place, it would keep the mission screen closed in later
        // tests.
        RunEnd.BeforeMissionScreen = null;
        _f.Dispose();
    }

    private GameObject MissionScreen => _f.Child(7);
    private GameObject SecondChance => _f.Child(3);

    /// <summary>Ends the run the named way, with 7 coins on the run's counter that were not banked yet.</summary>
    private void EndBy(string way)
    {
        // The amount to bank is read from the counter's text, so "7" adds seven coins to the
        // balance.
        _f.Player.textCoinCollect.Content = "7";
        switch (way)
        {
            case "time-out":
                _f.Die();
                // Goes 0.2 s past the offer's length, so the panel runs out with nothing pressed.
                _f.Host.StepSeconds(BuyLife.OfferSeconds + 0.2f);
                break;
            case "refused revival":
                var panel = _f.Die();
                panel.UseSecondChange(); // what a tap on a coin button the coins do not pay used to do
                break;
            case "all stages":
                _f.Run.StartCoroutine(_f.Run.AllStagesClears());
                _f.Host.StepSeconds(4.2f);
                break;
            case "pause home":
                MenuPlayingGame.THIS!.PauseClicked();
                _f.Host.StepSeconds(0.6f); // the pause screen grows in
                _f.Click(_f.Named<Button>(_f.Child(6), "ButtonHome"));
                break;
        }
        _f.Host.Step(3);
    }

    /// <summary>
    /// Pairs each way with and without a finished mission, which makes eight cases.
    /// </summary>
    public static TheoryData<string, bool> Ways()
    {
        var data = new TheoryData<string, bool>();
        foreach (var way in new[] { "time-out", "refused revival", "all stages", "pause home" })
        {
            data.Add(way, false);
            data.Add(way, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void EveryWayOutBanksTheRunAndGoesToTheMissionScreenWhenMissionsWereDone(string way, bool missionDone)
    {
        if (missionDone) _f.Store.CheckMission(1); // "REACH STAGE 2"
        var loads = _f.CountLoads();
        // Finishing a mission pays nothing yet, so this reads 31. The run then ends with 38 coins,
        // or with 138 once the mission screen has paid.
        float before = PlayerPrefs.GetFloat("CoinCollected");
        EndBy(way);
        Assert.True(RunEnd.Ended);
        _f.Host.StepSeconds(2f);
        if (missionDone)
        {
            // The mission's poker chip, granted and flushed; the poker table comes first.
            Assert.Equal(1, PlayerPrefs.GetInt("Pocker"));
            Assert.False(PlayerPrefs.HasUnsavedChanges);
            Bonus.PokerPass.Close(_f.Host);
            Assert.True(MissionScreen.ActiveSelf, "the mission-level screen did not open");
            // The scene is still the old one: with a mission done, it is not reloaded before the
            // mission screen.
            Assert.Equal(0, loads());
            // The seven coins of the counter and the mission's hundred.
            Assert.Equal(before + 7f + 100f, PlayerPrefs.GetFloat("CoinCollected"));
        }
        else
        {
            Assert.False(MissionScreen.ActiveSelf);
            Assert.Equal(1, loads());
            Assert.Equal(before + 7f, PlayerPrefs.GetFloat("CoinCollected"));
        }
        Assert.False(PlayerPrefs.HasUnsavedChanges);
    }

    [Fact]
    public void TheCoinRevivalIsGreyWithARedPriceWhileTheCoinsFallShort()
    {
        var panel = _f.Die();
        var button = _f.Named<Button>(SecondChance, "ButtonBuyLife");
        var price = _f.Named<Text>(SecondChance, "NumberDiamon");
        Assert.False(button.Interactable);
        Assert.Equal(panel.discShort, panel.coinDisc!.Sprite);
        Assert.True(price.Color.R > 0.9f && price.Color.G < 0.5f, "the price is not red");
        // A click on the locked button does nothing, whereas the direct call to UseSecondChange in
        // EndBy ends the run.
        _f.Click(button);
        Assert.True(_f.Player.playerDead);
        Assert.False(RunEnd.Ended);
        Assert.Equal(31f, PlayerPrefs.GetFloat("CoinCollected"));

        // Enough coins arrive before the time is up: the offer becomes payable.
        PlayerPrefs.SetFloat("CoinCollected", 250f);
        // The panel checks the balance again while it is open. 250 covers the price of 100, and
        // 150 remain after the click.
        _f.Host.Step(2);
        Assert.True(button.Interactable);
        Assert.Equal(panel.discNormal, panel.coinDisc.Sprite);
        Assert.Equal(Color.White, price.Color);
        _f.Click(button);
        Assert.False(_f.Player.playerDead);
        Assert.Equal(150f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    [Fact]
    public void CoinsStillFlyingAtTheDeathAreBankedWhenTheyArrive()
    {
        _f.Player.textCoinCollect.Content = "4";
        _f.Die();
        Assert.Equal(35f, PlayerPrefs.GetFloat("CoinCollected"));
        // The death has banked the counter's 4, so each late coin goes straight to the balance:
        // 35, 36, 37.
        CoinController.AddToCounter(1);
        CoinController.AddToCounter(1);
        Assert.Equal(37f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        _f.Host.StepSeconds(BuyLife.OfferSeconds + 1f);
        Assert.Equal(37f, PlayerPrefs.GetFloat("CoinCollected")); // the run's end banks nothing twice
    }

    [Fact]
    public void TheScoreStandsStillBehindTheMissionScreenOpenedFromThePause()
    {
        _f.Store.CheckMission(1);
        _f.Host.StepSeconds(1f);
        EndBy("pause home");
        Bonus.PokerPass.Close(_f.Host);
        Assert.True(MissionScreen.ActiveSelf);
        // Read once the screen is open, and checked to be above zero so that the comparison means
        // something. Three more seconds would raise it if the run still scored.
        float score = _f.Player.scorePointFloat;
        Assert.True(score > 0f);
        _f.Host.StepSeconds(3f);
        Assert.Equal(score, _f.Player.scorePointFloat);
    }

    [Fact]
    public void AScreenCanStepInBeforeTheMissionScreenAndOpenItAfter()
    {
        Action? open = null;
        // Returning true takes over the step: the mission screen stays closed until the holder
        // calls the action it was given.
        RunEnd.BeforeMissionScreen = next => { open = next; return true; };
        _f.Store.CheckMission(1);
        EndBy("all stages");
        _f.Host.StepSeconds(1f);
        Assert.NotNull(open);
        Assert.False(MissionScreen.ActiveSelf);
        open!();
        _f.Host.Step(2);
        Assert.True(MissionScreen.ActiveSelf);
    }

    /// <summary>
    /// A stored million is out of reach for so short a run and stays, while 0 gives way to a
    /// positive score.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, false)]
    [InlineData(0, true)]
    public void TheBestScoreIsKeptUnlessTheRunBeatsIt(int stored, bool replaced)
    {
        PlayerPrefs.SetInt("BESTSCORE", stored);
        _f.Host.StepSeconds(1f);
        _f.Die();
        int run = _f.Player.scoreIntNew;
        Assert.True(run > 0);
        // Checked right after the death, so the best score is settled while the revival is still
        // on offer.
        Assert.Equal(replaced ? run : stored, PlayerPrefs.GetInt("BESTSCORE"));
    }
}
