/*
 * Drives the level manager through single moments of a run and checks what one step or one call
 * does to its public state. The constructor starts a real run with enemies off; tests then use At
 * to jump to any phase and clock time, step the host once and read the result. Others call
 * banking, the lives row, level parsing, the pools or the wave timers directly, without waiting
 * for the game to reach them. Preferences and the mission file are part of what is checked, and
 * each test gets its own temporary directory.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>The run controller on the real scene: phase table, weapon pick, banking, lives, stage table, pools, waves.</summary>
public sealed class RunControllerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-lm-").FullName;
    private readonly GameHost _host;
    private readonly LevelManager _lm;

    public RunControllerTests()
    {
        _host = TestRunScene.Start(_dir, noEnemies: true);
        _lm = LevelManager.THIS!;
        // The run has to be going before a test sets a phase, so the constructor starts it and
        // waits for startingGame.
        _lm.TouchPlayGame();
        _host.RunUntil(() => _lm.startingGame, 120);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The switch is static and would otherwise stay on for tests in other classes.
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Sets the whole phase by hand; nothing reacts until the next host step. The tests keep count
    /// and level equal: 0 is the intro, odd numbers are interludes and even ones from 2 up are
    /// fights.
    /// </summary>
    private void At(int count, int level, float clock, GameState state)
    {
        _lm.checkGameState = count;
        _lm.level = level;
        _lm.timePlayingGame = clock;
        _lm.gameState = state;
    }

    /// <summary>
    /// The tag alone makes it count as an enemy; it needs no components to hold up the end of a
    /// fight.
    /// </summary>
    private static GameObject StandingEnemy() => new("Straggler") { Tag = "Enemy" };

    /// <summary>
    /// Row 2, 2, true, false as an example: the clock is put 0.05 s past timeNextLevel[2], the step
    /// finds no enemy left, the level goes to 3, the state to NextState and the clock back to about
    /// 0. With an enemy standing, the same row changes nothing.
    /// </summary>
    [Theory]
    // count, level, clock past the deadline?, an enemy left?, then: level, state, clock reset?
    [InlineData(0, 0, true, false, 1, GameState.NextState, true)]    // intro over
    [InlineData(0, 0, true, true, 0, GameState.PrepareGame, false)]  // intro waits for the last enemy
    [InlineData(0, 0, false, false, 0, GameState.PrepareGame, false)]
    [InlineData(1, 1, true, false, 2, GameState.NextState, false)]   // interlude over: the clock runs on
    [InlineData(1, 1, true, true, 2, GameState.NextState, false)]    // interludes do not wait for enemies
    [InlineData(2, 2, true, false, 3, GameState.NextState, true)]    // fight over
    [InlineData(2, 2, true, true, 2, GameState.Playing, false)]      // fight waits for the last enemy
    [InlineData(2, 2, false, false, 2, GameState.Playing, false)]
    [InlineData(17, 17, true, false, 18, GameState.NextState, false)]
    public void The_phase_table(int count, int level, bool pastDeadline, bool enemyLeft, int levelAfter, GameState stateAfter, bool clockReset)
    {
        var before = count == 0 ? GameState.PrepareGame : count % 2 == 1 ? GameState.NextState : GameState.Playing;
        // Half a second before the deadline is far enough that the single step cannot cross it.
        float clock = _lm.timeNextLevel[level] + (pastDeadline ? 0.05f : -0.5f);
        At(count, level, clock, before);
        if (enemyLeft) StandingEnemy();
        _host.Step(1);
        Assert.Equal(levelAfter, _lm.level);
        Assert.Equal(stateAfter, _lm.gameState);
        // The end of a phase raises the level but not this count; a transition piece leaving the
        // screen does that.
        Assert.Equal(count, _lm.checkGameState);
        // The step may already have added its own frame time to the reset clock, so an exact 0
        // cannot be expected.
        if (clockReset) Assert.InRange(_lm.timePlayingGame, 0f, 0.05f);
        else Assert.True(_lm.timePlayingGame >= clock);
    }

    [Fact]
    public void The_end_of_an_interlude_loads_the_stage_turns_its_weather_on_and_shows_the_stage_start()
    {
        // The deadline is looked up by the level that is ending, so index 13 leads into level 14.
        At(13, 13, _lm.timeNextLevel[13] + 0.05f, GameState.NextState);
        _host.Step(1);
        Assert.Equal(14, _lm.level);
        Assert.Equal(11f, _lm.timeEnemyToRespawn, 3);       // "Levels/14": ENEMY 11/6
        Assert.Equal(1, _lm.numberSpawnOneWay);             // SUBMARINE 0/15/1
        // Level 14 is stage 7, and its weather is the child at index 6.
        Assert.True(_lm.weather.Transform.GetChild(6).GameObject.ActiveSelf);
        Assert.True(_lm.missionCanvas.ActiveSelf);
        // The fight's end switches every weather off.
        At(14, 14, _lm.timeNextLevel[14] + 0.05f, GameState.Playing);
        _host.Step(1);
        for (int i = 0; i < 9; i++) Assert.False(_lm.weather.Transform.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void Reaching_stage_two_completes_its_mission_and_rewrites_the_file()
    {
        // Ending level 3 gives level 4, the fight of stage 2.
        At(3, 3, _lm.timeNextLevel[3] + 0.05f, GameState.NextState);
        _host.Step(1);
        Assert.Equal("Mission2/1/1/1/REACH STAGE 2", MissionFile.Read(1).Split('\n')[1]);
        Assert.Equal(new[] { 1 }, ReadWriteTextMission.THIS!.numberMissionComplete);
    }

    [Theory]
    [InlineData(1, 1.9f, false)]
    [InlineData(1, 2.1f, true)]
    [InlineData(1, 6.9f, true)]
    [InlineData(1, 7.1f, false)]
    [InlineData(17, 4f, true)]
    [InlineData(2, 4f, false)]  // fights never open it
    [InlineData(0, 4f, false)]
    public void The_weapon_pick_opens_only_between_2_and_7_seconds_of_an_interlude(int count, float clock, bool opens)
    {
        var pick = TestRunScene.CanvasChild(4);
        // Closed beforehand, so finding it open proves that this step opened it.
        pick.SetActive(false);
        At(count, count, clock, count % 2 == 1 ? GameState.NextState : GameState.Playing);
        // Moves the deadline out of the way; otherwise the phase itself could end during the step
        // and hide the result.
        _lm.timeNextLevel[count] = 100f;
        _host.Step(1);
        Assert.Equal(opens, pick.ActiveSelf);
    }

    [Fact]
    public void Banking_adds_only_what_the_counter_gained_since_the_last_bank()
    {
        PlayerPrefs.SetFloat("CoinCollected", 100f);
        // The counter's text is the input of BankCoins: it banks the number shown less
        // coinCollected, the amount already banked. So 25 banks 25, a later 40 banks only 15, and
        // an unchanged 40 banks 0.
        var counter = Tidefray.Game.Player.PlayerController.Intance!.textCoinCollect;
        counter.Content = "25";
        _lm.BankCoins();
        Assert.Equal(25f, _lm.coinCollectedPassLevel);
        Assert.Equal(125f, PlayerPrefs.GetFloat("CoinCollected"));
        counter.Content = "40";
        _lm.BankCoins();
        Assert.Equal(15f, _lm.coinCollectedPassLevel);
        Assert.Equal(40f, _lm.coinCollected);
        Assert.Equal(140f, PlayerPrefs.GetFloat("CoinCollected"));
        _lm.BankCoins();
        Assert.Equal(0f, _lm.coinCollectedPassLevel);
        Assert.Equal(140f, PlayerPrefs.GetFloat("CoinCollected"));
        // A counter that does not hold a number banks nothing instead of taking the banked coins away again.
        counter.Content = "";
        _lm.BankCoins();
        Assert.Equal(140f, PlayerPrefs.GetFloat("CoinCollected"));
        // The banked amount must also survive the unreadable counter, or the next readable number
        // would be banked in full again.
        Assert.Equal(40f, _lm.coinCollected);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(5, 4)]   // out of range: the row is left as it was
    [InlineData(-1, 4)]
    public void The_lives_row_lights_as_many_hearts_as_lives(int lives, int lit)
    {
        _lm.ShowLifeCurrent(1);
        // Leaves four hearts lit before the tested call, which is why the out-of-range rows expect
        // 4.
        _lm.ShowLifeCurrent(4);
        _lm.ShowLifeCurrent(lives);
        var row = GameObject.Find("Life")!.Transform;
        for (int i = 0; i < 4; i++) Assert.True(row.GetChild(i).GameObject.ActiveSelf, "hearts 0-3 are never switched");
        // Only children 4 to 7 show the lives: with three, 4, 5 and 6 are on and 7 is off.
        for (int i = 4; i < 8; i++) Assert.Equal(i - 4 < lit, row.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_level_file_lines_of_the_stage_table()
    {
        // Holds several oddities at once: the doubled slash in the BOAT line is skipped, the
        // indented ENEMY line does not replace the first one, and the carriage return after
        // SUBMARINE does not spoil its last number.
        _lm.ProcessGameDataFromString("ENEMY 2/1.5\nBOAT 0//10/50\nFOLLOWAIR 0/20/2/3/150\n ENEMY 9/9\nSUBMARINE 0/15/2\r\n");
        Assert.Equal((2f, 1.5f), (_lm.timeEnemyToRespawn, _lm.timeEnemyToShoot));
        Assert.Equal((0, 10f, 50f), (_lm.isSpawnBoat, _lm.timeBoatRespawn, _lm.healthBoat));
        Assert.Equal((0, 20f, 2f, 3, 150f), (_lm.isSpawnAirFollow, _lm.timeAirFollowRespawn, _lm.timeAirFollowShoot, _lm.countAirFollowShoot, _lm.healthAirFollow));
        Assert.Equal(2, _lm.numberSpawnOneWay);
        float airBefore = _lm.timeAirRespawn;

        // A file without a SUBMARINE line keeps the submarines; FOLLOWAIR is not an AIR line.
        _lm.ProcessGameDataFromString("FLYENEMY 0/6/3\nFOLLOWAIR 1/30/2/3/150");
        Assert.Equal(2, _lm.numberSpawnOneWay);
        Assert.Equal(airBefore, _lm.timeAirRespawn);
        Assert.Equal((0, 6f, 3f), (_lm.isSpawnEnemyFly, _lm.timeEnemyFlyRespawn, _lm.timeEnenmyFlyShoot));
        Assert.Equal(2f, _lm.timeEnemyToRespawn);

        // Too many submarines is clamped; a malformed line changes nothing and is reported once.
        _lm.ProcessGameDataFromString("SUBMARINE 0/15/9\nBOAT 1/x/70");
        // The 9 is cut to 4, while the bad BOAT line below does not even store its valid 1.
        Assert.Equal(4, _lm.numberSpawnOneWay);
        Assert.Equal((0, 10f, 50f), (_lm.isSpawnBoat, _lm.timeBoatRespawn, _lm.healthBoat));
        Assert.Single(_host.LogLines, l => l.Contains("BOAT 1/x/70", StringComparison.Ordinal));

        // A missing level file keeps the stage as it is.
        _lm.LoadDataFromLocal(19);
        Assert.Equal(4, _lm.numberSpawnOneWay);
        Assert.Contains(_host.LogLines, l => l.Contains("Levels/19", StringComparison.Ordinal));
    }

    [Fact]
    public void Pools_hand_out_their_copies_in_order_until_they_run_out()
    {
        // Pool number to number of copies. The loop empties each pool completely, so a changed
        // pool size has to be changed here too.
        var sizes = new Dictionary<int, int> { [0] = 5, [6] = 5, [9] = 20, [10] = 20, [11] = 30, [12] = 5, [17] = 5, [18] = 20, [19] = 5 };
        foreach (var (pool, size) in sizes)
        {
            var handed = new List<GameObject>();
            for (int i = 0; i < size; i++)
            {
                var o = _lm.GetPooledObject(pool);
                Assert.NotNull(o);
                Assert.Same(_lm.parent.Transform, o!.Transform.Parent);
                Assert.DoesNotContain(o, handed);
                handed.Add(o);
                // Being active is what marks a copy as taken; without this the next call would
                // return the same object again.
                o.SetActive(true);
            }
            // An empty pool answers null and does not grow, so callers have to expect null.
            Assert.Null(_lm.GetPooledObject(pool));
            // A copy coming back is the next one handed out, before any later one.
            handed[2].SetActive(false);
            Assert.Same(handed[2], _lm.GetPooledObject(pool));
            foreach (var o in handed) o.SetActive(false);
            Assert.Same(handed[0], _lm.GetPooledObject(pool));
        }
        Assert.Null(_lm.GetPooledObject(7));
        Assert.Null(_lm.GetPooledObject(8));
        Assert.Null(_lm.GetPooledObject(20));
        Assert.Null(_lm.GetPooledObject(-1));
        // Every enemy look is tagged for the end of the fight.
        for (int pool = 0; pool <= 6; pool++) Assert.Equal("Enemy", _lm.GetPooledObject(pool)!.Tag);
    }

    /// <summary>
    /// Each row sits just before or just after a start time: submarines after 10 s, the follower
    /// after 15, the gift after 25 and the mines after 30. Gunmen, flyers, boats and planes do not
    /// wait for the clock.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false, false, false, false)]
    [InlineData(10.1f, true, false, false, false)]
    [InlineData(15.1f, true, true, false, false)]
    [InlineData(25.1f, true, true, true, false)]
    [InlineData(30.1f, true, true, true, true)]
    public void Wave_timers_start_by_the_clock(float clock, bool submarines, bool follower, bool gift, bool mines)
    {
        // The scene was started with enemies off, and RespawnEnemy places nothing while the switch
        // is on.
        DevSwitches.NoEnemies = false;
        // The leading 0 of a line leaves that wave's flag ready to start; RespawnEnemy turns it to
        // 1 when it starts the wave.
        _lm.ProcessGameDataFromString("ENEMY 3/2\nFLYENEMY 0/6/3\nBOAT 0/12/100\nAIR 0/20/4/100\nFOLLOWAIR 0/25/2/3/120\nSUBMARINE 0/15/2");
        _lm.timePlayingGame = clock;
        // Called directly with no host step in between, so the clock is exactly the row's value.
        _lm.RespawnEnemy();
        Assert.Equal(1, _lm.isSpawnEnemy);
        Assert.Equal(1, _lm.isSpawnEnemyFly);
        Assert.Equal(1, _lm.isSpawnBoat);
        Assert.Equal(1, _lm.isSpawnAir);
        Assert.Equal(submarines ? 1 : 0, _lm.isSpawnSubMarine);
        Assert.Equal(follower ? 1 : 0, _lm.isSpawnAirFollow);
        Assert.Equal(gift ? 1 : 0, _lm.isSpawnGift);
        Assert.Equal(mines ? 1 : 0, _lm.isSpawnBoms);
        Assert.Equal(gift, _lm.gift.ActiveSelf);
        Assert.True(GameObject.CountWithTag("Enemy") >= 2, "a gunman and a boat are placed at once");
    }

    [Fact]
    public void With_no_enemies_the_waves_place_nothing()
    {
        // Past every start time in the table above, so only the switch can be holding the waves
        // back.
        _lm.timePlayingGame = 31f;
        _lm.RespawnEnemy();
        Assert.Equal(0, _lm.isSpawnEnemy + _lm.isSpawnBoms + _lm.isSpawnGift);
        Assert.Equal(0, GameObject.CountWithTag("Enemy"));
    }
}
