/*
 * Checks what startup does to the stored profile: an empty store gets the full set of first values
 * and mission files, and a store with signs of play is left alone. The startup tests clear the
 * static DataManager.Instance, fill PlayerPrefs, call BuildStartup and step a frame before reading
 * the store back. The remaining tests cover how bools and longs are stored, the counters of
 * DataManager and the loading of weapon data.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Tests.Profile;

public class FirstRunTests : IDisposable
{
    private readonly ProfileFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void BuildStartup()
    {
        // The scope stays open until the method returns, so both objects are added within the same
        // build.
        using var scope = World.Current.BeginBuild();
        new GameObject("DataManager").AddComponent<DataManager>();
        new GameObject("InitGame").AddComponent<InitGame>();
    }

    [Fact]
    public void EmptyStoreGetsTheWholeFirstRunProfileAndTheMissionFiles()
    {
        DataManager.Instance = null;
        BuildStartup();
        // Read before the first step, so the count must be in place by the time BuildStartup
        // returns; the stored values are checked a frame later.
        Assert.Equal(10, DataManager.Instance!.FreeAdNumber);
        _f.Host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(35f, PlayerPrefs.GetFloat("Power2"));
        Assert.Equal(2.8f, PlayerPrefs.GetFloat("Rate5"));
        Assert.Equal(10000f, PlayerPrefs.GetFloat("Ammo0"));
        Assert.True(PlayerPrefs.HasKey("Free6"));
        Assert.False(PlayerPrefs.HasKey("Free0"));
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("Music"), PlayerPrefs.GetInt("Sound")));
        for (int level = 1; level <= 23; level++) Assert.True(File.Exists(MissionFile.PathOf(level)), $"ms{level}.txt");
        Assert.Equal(StockMissions.TextOf(1), MissionFile.Read(1));
    }

    [Fact]
    public void ReturningPlayerKeepsEverythingAndTheSoundSwitchesToo()
    {
        DataManager.Instance = null;
        // A tutorial counter of 1 marks a player who has been here before.
        PlayerPrefs.SetInt("TutNum", 1);
        PlayerPrefs.SetFloat("CoinCollected", 500f);
        PlayerPrefs.SetInt("Music", 0);
        PlayerPrefs.SetInt("Sound", 0);
        PlayerPrefs.SetInt("LevelMission", 7);
        BuildStartup();
        _f.Host.Step();
        Assert.Equal(500f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(7, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(0, PlayerPrefs.GetInt("Music"));
        Assert.Equal(0, PlayerPrefs.GetInt("Sound"));
        // No mission file was written either, which shows that the whole first-run setup was
        // skipped and not just the keys checked above.
        Assert.False(File.Exists(MissionFile.PathOf(1)));
    }

    /// <summary>
    /// Going by the tutorial counter alone, both rows would look like a first run, so the stored
    /// progress has to be what prevents the reset.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void APlayedProfileIsNotResetWhileTheTutorialCounterIsStillLow(int tutorial)
    {
        DataManager.Instance = null;
        PlayerPrefs.SetInt("TutNum", tutorial);
        PlayerPrefs.SetInt("LevelMission", 1);
        PlayerPrefs.SetFloat("CoinCollected", 75f); // won on the start screen before the first run
        PlayerPrefs.SetFloat("Gems", 4f);
        BuildStartup();
        _f.Host.Step();
        Assert.Equal(75f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(4f, PlayerPrefs.GetFloat("Gems"));
        // The first-run values include the Power keys, so a missing Power0 shows that no defaults
        // were written around the kept balances.
        Assert.False(PlayerPrefs.HasKey("Power0"));
    }

    [Fact]
    public void StoredFormsOfBoolsAndLongs()
    {
        // A stored 2 reads as false, so GetBool does not treat every nonzero number as true.
        PlayerPrefs.SetInt("isFristLogin", 2);
        Assert.False(Prefs.GetBool("isFristLogin"));
        // A long is split over two int keys: 2^32 + 5 leaves 5 in the low half and 1 in the high
        // half.
        Prefs.SetLong("timerShow", (1L << 32) + 5);
        Assert.Equal(5, PlayerPrefs.GetInt("timerShow_lowBits"));
        Assert.Equal(1, PlayerPrefs.GetInt("timerShow_highBits"));
        Assert.Equal((1L << 32) + 5, Prefs.GetLong("timerShow"));
        // Both halves of -2 are negative as ints, so this checks that the sign survives the split
        // and the join.
        Prefs.SetLong("neg", -2);
        Assert.Equal(-2, Prefs.GetLong("neg"));
    }

    [Fact]
    public void CountersWriteTheirKeysAndRaiseEvents()
    {
        DataManager.Instance = null;
        var dm = new GameObject("dm").AddComponent<DataManager>();
        int raised = -1;
        Action<int> handler = v => raised = v;
        DataManager.CheckAdsUpdated += handler;
        try
        {
            dm.AddFreeAdNumber(1);
            // An empty store starts the count at ten, so adding one gives 11 in both the key and
            // the event.
            Assert.Equal(11, PlayerPrefs.GetInt("AdsNumCount"));
            Assert.Equal(11, raised);
        }
        finally { DataManager.CheckAdsUpdated -= handler; }
        PlayerPrefs.SetFloat("CoinCollected", 20f);
        dm.RewardCoins();
        // The reward is 50 coins on top of the 20 stored, and the next line requires it to be
        // saved already.
        Assert.Equal(70f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(PlayerPrefs.HasUnsavedChanges);
    }

    [Fact]
    public void GunDataLoadsTheFourExtraWeapons()
    {
        PlayerPrefs.SetFloat("Star3", 2f);
        var gd = new GameObject("gd").AddComponent<GunData>();
        // Weapon keys count from one and the arrays from zero, so Star3 lands at index 2. No frame
        // is stepped, so the data must load as the component is added.
        Assert.Equal(2f, gd.gunStar[2]);
        Assert.Equal(3, gd.gunType[2]);
    }
}
