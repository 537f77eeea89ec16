/*
 * Drives the poker table that PokerBonus.StepIn puts between the end of a run and the mission
 * screen. StepIn grants a chip per completed mission and opens the table; the callback it is given
 * shows the mission screen once the table closes. Chips, coins and free uses are kept in
 * PlayerPrefs, and a deal or a cash-out changes them at once, before its show has run. Tests
 * therefore check the balances right after the press and the cards after stepping the host.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Screens;
using Tidefray.Game.Tests.EndOfRun;

namespace Tidefray.Game.Tests.Bonus;

/// <summary>The poker table in the built "MainScene", opened at the end of a run.</summary>
public sealed class PokerTableTests : IDisposable
{
    /// <summary>
    /// The fixture is given an action that sets the balance to 1000 coins, the base of the exact
    /// sums below.
    /// </summary>
    private readonly EndOfRunFixture _f = new(() => PlayerPrefs.SetFloat("CoinCollected", 1000f));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The table and the mission screen are found by child number, so a new order of these children
    /// in the scene breaks the tests.
    /// </summary>
    private GameObject Table => _f.Child(10);
    private GameObject MissionScreen => _f.Child(7);
    private CanvasController Logic => Table.GetComponent<CanvasController>()!;
    private Button Named(string name) => _f.Named<Button>(Table, name);
    private static int Chips => PlayerPrefs.GetInt("Pocker");
    private static float Coins => PlayerPrefs.GetFloat("CoinCollected");
    /// <summary>
    /// A free use is stored under one of four keys. The sum shows that one was granted without
    /// knowing which.
    /// </summary>
    private static int FreeUses => Enumerable.Range(1, 4).Sum(i => PlayerPrefs.GetInt("Free" + i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The run completed a mission (its chip included, the player holds <paramref name="chips"/>): the end of the run steps in.</summary>
    private void OpenAtRunEnd(int chips)
    {
        _f.Store.numberMissionComplete.Add(0);
        _f.Store.isCompleteMissions[0] = 1;
        // StepIn adds one chip for the single mission, so one less is stored: for 3 chips, 2 are
        // stored and the grant makes up the rest.
        PlayerPrefs.SetInt("Pocker", chips - 1);
        Assert.True(PokerBonus.StepIn(() => MissionScreen.SetActive(true)));
        Assert.Equal(chips, PlayerPrefs.GetInt("Pocker"));
        _f.Host.StepSeconds(0.5f);
        Assert.True(Table.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    private void Deal(int seed)
    {
        // Seeded right before the press, so the same seed gives the same hand however many random
        // numbers the opening used.
        Random.InitState(seed);
        Logic.ButtonClicked();
    }

    [Fact]
    public void The_run_end_grants_one_chip_per_mission_once_and_opens_the_table_before_the_mission_screen()
    {
        _f.Store.numberMissionComplete.AddRange(new[] { 1, 3 });
        PlayerPrefs.SetInt("Pocker", -4); // damaged: counts as none
        Assert.True(PokerBonus.StepIn(() => MissionScreen.SetActive(true)));
        // The damaged -4 is taken as 0 and the two missions add 2. Adding to the stored number
        // would give -2.
        Assert.Equal(2, Chips);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        Assert.True(Table.ActiveSelf);
        Assert.False(MissionScreen.ActiveSelf);
        // A second call for the same run grants nothing and opens nothing more.
        Assert.True(PokerBonus.StepIn(() => MissionScreen.SetActive(true)));
        Assert.Equal(2, Chips);
        _f.Host.StepSeconds(0.5f);
        _f.Click(Named("ButtonClose"));
        _f.Host.StepSeconds(0.5f);
        Assert.False(Table.ActiveSelf);
        Assert.True(MissionScreen.ActiveSelf);
        // False tells the caller to go on by itself. The two chips left over do not open the table
        // again for the same run, and no new ones are granted.
        Assert.False(PokerBonus.StepIn(() => MissionScreen.SetActive(true)));
        Assert.Equal(2, Chips);
    }

    [Fact]
    public void A_run_end_without_chips_or_missions_goes_straight_on()
    {
        PlayerPrefs.SetInt("Pocker", 0);
        Assert.False(PokerBonus.StepIn(() => { }));
        Assert.False(Table.ActiveSelf);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void A_deal_spends_one_chip_and_pays_the_hand_flushed_before_any_card_shows(int seed)
    {
        OpenAtRunEnd(3);
        float coins = Coins;
        int free = FreeUses;
        Deal(seed);
        Assert.Equal(2, Chips);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        // The balances have already changed here while the cards are still face down, so leaving
        // early cannot lose the prize.
        Assert.All(Logic.cards, c => Assert.False(c!.FaceUp));
        var hand = Logic.Hand;
        // Keys join suit and rank, so five distinct keys mean no card was dealt twice.
        Assert.Equal(5, hand.Select(c => c.Key).Distinct().Count());
        var kind = PokerHand.Classify(hand);
        Assert.Equal(kind, Logic.typeBonus);
        Assert.Equal(coins + PokerHand.Coins(kind), Coins);
        Assert.Equal(free + (kind == TypeBonus.ONEPAIR ? 1 : 0), FreeUses);
        // The free use goes to the key numbered by GunType. The exact 1 relies on that count being
        // 0 before the deal.
        if (kind == TypeBonus.ONEPAIR)
            Assert.Equal(1, PlayerPrefs.GetInt("Free" + Logic.GunType.ToString(CultureInfo.InvariantCulture)));

        // A press during the show is ignored; the show runs on real time with the game frozen.
        Logic.ButtonClicked();
        Assert.Equal(2, Chips);
        Assert.True(_f.Host.RunUntil(() => !Logic.IsShowing, 60 * 4), "the show never ended");
        for (int i = 0; i < 5; i++)
        {
            Assert.True(Logic.cards[i]!.FaceUp);
            Assert.Equal(hand[i].Key, Logic.cards[i]!.Shown!.Key);
        }
        // A hand that makes nothing raises no card, so the list is empty and the checks below
        // expect each card to lie flat.
        var raised = kind == TypeBonus.NULL ? new List<int>() : PokerHand.Raised(hand, kind);
        for (int i = 0; i < 5; i++) Assert.Equal(raised.Contains(i), Logic.cards[i]!.IsRaised);
        var bonus = Logic.bonusCanvas!;
        Assert.Equal(kind != TypeBonus.NULL, bonus.ActiveSelf);
        // The picture's name ends in the enum's number, so renumbering TypeBonus would show the
        // wrong hand.
        if (kind != TypeBonus.NULL) Assert.Equal("card/hand/" + ((int)kind).ToString(CultureInfo.InvariantCulture), Logic.imgForm!.Sprite!.Name);
        Assert.Equal(Coins.ToString(CultureInfo.InvariantCulture), Logic.yourCoin!.Content);
        Assert.Equal("x 2", Logic.numberPocker!.Content);
    }

    [Fact]
    public void Two_deals_flip_each_card_one_way_then_the_other()
    {
        OpenAtRunEnd(2);
        Deal(11);
        Assert.True(_f.Host.RunUntil(() => !Logic.IsShowing, 60 * 4));
        // The counter alternates between 1 and 0 instead of growing, and so tells which way the
        // next flip goes.
        Assert.All(Logic.cards, c => Assert.Equal(1, c!.numberClicked));
        Deal(12);
        Assert.True(_f.Host.RunUntil(() => !Logic.IsShowing, 60 * 4));
        Assert.All(Logic.cards, c => Assert.Equal(0, c!.numberClicked));
    }

    [Fact]
    public void Leaving_during_the_show_keeps_the_prize_and_goes_on_to_the_mission_screen()
    {
        OpenAtRunEnd(1);
        float coins = Coins;
        Deal(3);
        float paid = Coins - coins;
        // Read after the deal, so a pair's free use is already included; the later check then
        // shows that closing grants no second one.
        int free = FreeUses;
        // After 0.2 seconds the show is still running, so the close interrupts it.
        _f.Host.StepSeconds(0.2f);
        _f.Click(Named("ButtonClose"));
        _f.Host.StepSeconds(1f);
        Assert.False(Table.ActiveSelf);
        Assert.True(MissionScreen.ActiveSelf);
        Assert.Equal(0, Chips);
        // The mission screen pays its own 100 for the mission on top of the hand's prize.
        Assert.Equal(coins + paid + 100f, Coins);
        Assert.Equal(free, FreeUses);
        Assert.Equal(PokerHand.Coins(PokerHand.Classify(Logic.Hand)), (int)paid);
    }

    [Fact]
    public void Cash_turns_a_chip_into_100_coins_and_the_last_chip_leaves_only_close()
    {
        OpenAtRunEnd(2);
        _f.Click(Named("ButtonCash"));
        Assert.Equal(1, Chips);
        // Each chip is worth 100: from 1000 coins the first makes 1100 and the second 1200.
        Assert.Equal(1100f, Coins);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        Assert.True(Logic.cashAnimationObj!.ActiveSelf);
        _f.Click(Named("ButtonCash")); // still showing the last cash-out: ignored
        Assert.Equal(1, Chips);
        // The cash animation blocks further presses while it is visible, so the next cash-out has
        // to wait for it to end.
        _f.Host.StepSeconds(0.6f);
        Assert.False(Logic.cashAnimationObj.ActiveSelf);
        _f.Click(Named("ButtonCash"));
        Assert.Equal(0, Chips);
        Assert.Equal(1200f, Coins);
        _f.Host.StepSeconds(0.6f);
        Assert.False(Named("ButtonDraw").GameObject.ActiveSelf);
        Assert.False(Named("ButtonCash").GameObject.ActiveSelf);
        Assert.True(Named("ButtonClose").GameObject.ActiveSelf);
        // Both buttons are hidden by now, so the handlers are called directly to show that they
        // check the chips themselves.
        Logic.ButtonClicked();
        Logic.CashClick();
        Assert.Equal(0, Chips);
        Assert.Equal(1200f, Coins);
    }

    [Fact]
    public void With_no_chip_a_deal_shows_nothing_and_a_negative_count_is_none()
    {
        OpenAtRunEnd(1);
        // The count is damaged while the table is open, after StepIn has read it, so the deal has
        // to check it for itself.
        PlayerPrefs.SetInt("Pocker", -7);
        Logic.ButtonClicked();
        Assert.Empty(Logic.Hand);
        Assert.Equal(-7, Chips); // nothing spent
        Assert.Equal(1000f, Coins);
        _f.Host.Step();
        Assert.False(Named("ButtonDraw").GameObject.ActiveSelf);
        // The label shows the negative count as 0, although the stored -7 is left as it is.
        Assert.Equal("x 0", Logic.numberPocker!.Content);
        Assert.True(Named("ButtonClose").GameObject.ActiveSelf);
    }

    [Fact]
    public void Close_after_a_run_without_missions_goes_back_to_the_start_screen()
    {
        PlayerPrefs.SetInt("Pocker", 2);
        // Counting starts before the table opens, so the one load awaited below comes from the
        // close.
        var loads = _f.CountLoads();
        // The table is switched on directly, without StepIn. There is no callback to run, and
        // closing leads to the start screen instead of the mission screen.
        Table.SetActive(true);
        _f.Host.StepSeconds(0.5f);
        _f.Click(Named("ButtonClose"));
        Assert.True(_f.Host.RunUntil(() => loads() == 1, 60 * 5), "the start screen never loaded");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, Chips);
    }

    [Fact]
    public void Esc_closes_the_prize_table_first_then_the_poker_table()
    {
        OpenAtRunEnd(1);
        _f.Click(Named("ButtonPrizes"));
        Assert.True(Logic.canvasPrizesTutorial!.ActiveSelf);
        // One request closes only the topmost layer: the first takes the prize table away and
        // leaves the poker table open, the second closes that and goes on to the mission screen.
        Application.RequestBack();
        _f.Host.Step(2);
        Assert.False(Logic.canvasPrizesTutorial.ActiveSelf);
        Assert.True(Table.ActiveSelf);
        Application.RequestBack();
        _f.Host.StepSeconds(0.5f);
        Assert.False(Table.ActiveSelf);
        Assert.True(MissionScreen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale); // as the run's end left it (the second chance ran out)
        Assert.False(_f.Child(6).ActiveSelf);
    }
}
