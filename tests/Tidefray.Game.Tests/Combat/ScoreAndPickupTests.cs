/*
 * Checks how the score grows with the boat's place and with game time, when it stands still, how
 * it feeds the points mission, and how a clover turns into a rain of coins. Each test calls Build
 * before it touches the fixture, choosing a mission level where that matters, and then steps the
 * host and compares values taken before and after. Build stops the player's gun, so that shooting
 * plays no part in the results.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Combat;

public class ScoreAndPickupTests : IDisposable
{
    private CombatFixture _f = null!;

    public void Dispose()
    {
        // This flag is static and stops the score, so leaving it set would halt the score in later
        // tests.
        LevelManager.checkend = false;
        _f?.Dispose();
    }

    /// <summary>
    /// The callback runs between construction and the fixture's own Build, so saved values it
    /// writes are in place when the world is made.
    /// </summary>
    private CombatFixture Build(int missionLevel = 1, Action? profile = null)
    {
        _f = new CombatFixture(missionLevel);
        profile?.Invoke();
        _f.Build();
        _f.Player.gunRate = 0f;
        return _f;
    }

    /// <summary>
    /// The slot that holds mission code 8 depends on the mission level, so it is looked up each
    /// time. Without such a mission it throws, because a returned zero would pass for a lack of
    /// progress.
    /// </summary>
    private int PointsProgress()
    {
        var m = _f.Missions;
        for (int slot = 0; slot < 4; slot++) if (m.orderMissions[slot] == 8) return m.ProgressOf(slot);
        throw new InvalidOperationException("no points mission at this level");
    }

    /// <summary>
    /// The three cases fit a gain of (x + 6) / 12 a frame: at -4.5 that is 1.5 / 12 = 0.125, so 48
    /// frames add 6 points.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-4.5f, 0.125f)]
    [InlineData(6f, 1f)]
    public void ScoreGrowsEachFrameByTheBoatsPlace(float x, float perFrame)
    {
        Build();
        _f.Player.Transform.Position = new Vector3(x, 0f, 0f);
        float before = _f.Player.scorePointFloat;
        _f.Host.Step(48);
        Assert.Equal(before + 48 * perFrame, _f.Player.scorePointFloat, 2);
        Assert.Equal(((int)_f.Player.scorePointFloat).ToString(), _f.Score.Content);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheScoreCountsGameTimeNotFrames(int framesPerSecond)
    {
        Build();
        _f.Player.Transform.Position = new Vector3(0f, 0f, 0f);
        float before = _f.Player.scorePointFloat;
        // Twice the rate in frames, each 1 / rate long, makes two seconds at every rate. The
        // expected gain is 60 points, compared to the nearest whole point because uneven frames
        // may shift a step across the end.
        for (int i = 0; i < 2 * framesPerSecond; i++) _f.Host.Frame(1f / framesPerSecond);
        Assert.Equal(before + 120 * 0.5f, _f.Player.scorePointFloat, 0); // two seconds of 1/60 s steps at half a point
    }

    [Theory]
    [InlineData("far left")]
    [InlineData("time scale 0")]
    [InlineData("dead")]
    public void TheScoreNeverFallsAndStandsStillWhenNothingPlays(string when)
    {
        Build();
        _f.Host.Step(4);
        switch (when)
        {
            // At -12 the line that fits the places nearer the middle would give -0.5 a frame, so
            // this case shows that the gain is held at zero and not taken away.
            case "far left": _f.Player.Transform.Position = new Vector3(-12f, 0f, 0f); break;
            case "time scale 0": Time.TimeScale = 0f; break;
            case "dead": _f.Player.playerDead = true; break;
        }
        float s = _f.Player.scorePointFloat;
        _f.Host.Step(30);
        Time.TimeScale = 1f;
        Assert.Equal(s, _f.Player.scorePointFloat);
        Assert.True(_f.Player.scoreIntNew >= 0);
    }

    [Theory]
    [InlineData(2)]   // "GET 2000 POINTS IN 1 GAME"
    [InlineData(6)]   // "GET 4000 POINTS IN 1 GAME": points count at every mission level
    public void EveryWholePointReportsThePointsMission(int level)
    {
        Build(level);
        int start = PointsProgress();
        int scoreBefore = _f.Player.scoreIntNew;
        _f.Host.Step(40); // x = 0: half a point a frame
        // Forty frames at 0.5 make 20 whole points, and the mission must advance by the same 20,
        // with no point lost or reported twice.
        Assert.Equal(_f.Player.scoreIntNew - scoreBefore, PointsProgress() - start);
        Assert.Equal(20, _f.Player.scoreIntNew - scoreBefore);
    }

    [Fact]
    public void TheAllStagesEndingStopsTheScore()
    {
        Build();
        _f.Host.Step(4);
        LevelManager.checkend = true;
        float s = _f.Player.scorePointFloat;
        _f.Host.Step(10);
        Assert.Equal(s, _f.Player.scorePointFloat);
    }

    [Fact]
    public void CloverShowsGoodLuckThenRainsFifteenCoins()
    {
        Build();
        var clover = new GameObject("Clover") { Tag = "Clover" };
        var c = clover.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.3f;
        // Placed on the boat, the trigger overlaps the player at once, so two steps are enough for
        // the pickup.
        clover.Transform.Position = _f.Player.Transform.Position;
        var panel = _f.Canvas.Transform.GetChild(5).GameObject;
        _f.Host.Step(2);
        Assert.True(clover == null || !clover.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        int seen = 0;
        var counted = new HashSet<GameObject>();
        int frames = 0;
        while (frames < 60 * 10)
        {
            // Coins are remembered by identity, so one that stays active over many frames counts
            // once.
            foreach (var coin in _f.Level.coins)
                if (coin.ActiveSelf && counted.Add(coin))
                {
                    seen++;
                    var p = coin.Transform.Position;
                    Assert.InRange(p.X, -5f, 5f);
                }
            _f.Host.Step();
            frames++;
            // Even with fifteen seen, the loop goes on past eight seconds, when the last coin is
            // due, so a sixteenth coming by then would still be counted and fail the check.
            if (seen == 15 && frames > 60 * 8) break;
        }
        _f.Host.StepSeconds(0.3f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(15, seen);
        Assert.Equal(15, _f.Level.coins.Count(coin => coin.ActiveSelf));
        Assert.DoesNotContain(_f.Level.collectedCoinEffects, s => s.ActiveSelf);
    }

    [Fact]
    public void CloverTimingIsOneSecondThenHalfASecondACoin()
    {
        Build();
        var clover = new GameObject("Clover") { Tag = "Clover" };
        clover.AddComponent<CircleCollider2D>().IsTrigger = true;
        clover.Transform.Position = _f.Player.Transform.Position;
        _f.Host.Step(2);
        _f.Host.StepSeconds(0.95f);
        Assert.Equal(0, _f.Level.coins.Count(coin => coin.ActiveSelf));
        _f.Host.StepSeconds(0.1f);
        Assert.Equal(1, _f.Level.coins.Count(coin => coin.ActiveSelf));
        // Each wait ends on the first frame past it, so fifteen rounds of half a second drift by up to a frame each.
        _f.Host.StepSeconds(0.5f * 14 - 0.3f);
        // About 7.75 s have passed. Coin 14 is due at 7.5 s and coin 15 at 8 s, so the quarter
        // second after coin 14 takes up the drift.
        Assert.Equal(14, _f.Level.coins.Count(coin => coin.ActiveSelf));
        _f.Host.StepSeconds(0.6f);
        Assert.Equal(15, _f.Level.coins.Count(coin => coin.ActiveSelf));
        // Two more seconds would hold four further rounds, which shows that the rain has ended.
        _f.Host.StepSeconds(2f);
        Assert.Equal(15, _f.Level.coins.Count(coin => coin.ActiveSelf));
    }
}
