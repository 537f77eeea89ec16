using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>A whole run with --no-enemies, from touch-to-play to the all-stages ending, on the headless host.</summary>
public sealed class WholeRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-run-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record PhaseStart(int Count, int Level, float Clock, bool WeaponPickOpened);

    [Fact]
    public void A_run_goes_through_all_nine_stages_to_the_ending_and_keeps_the_profile()
    {
        // Ten steps of physics per frame keep the run short in frames; the phase clock does not care.
        _host = TestRunScene.Start(_dir, frameTime: 0.1f);
        var lm = LevelManager.THIS!;
        var box = lm.boxContain;
        Assert.True(box.ActiveSelf);
        Assert.False(box.GetComponent<Animator>()!.Enabled);
        Assert.False(TestRunScene.CanvasChild(1).ActiveSelf);

        lm.TouchPlayGame();
        Assert.True(_host.RunUntil(() => lm.startingGame, 30), "the box never broke");
        Assert.False(box.ActiveSelf);
        Assert.False(TestRunScene.CanvasChild(0).ActiveSelf);
        Assert.False(TestRunScene.CanvasChild(2).ActiveSelf);
        Assert.True(TestRunScene.CanvasChild(1).ActiveSelf);
        var life = GameObject.Find("Life")!.Transform;
        for (int i = 4; i < 8; i++) Assert.True(life.GetChild(i).GameObject.ActiveSelf);
        Assert.NotNull(PlayerController.Intance);

        var starts = new List<PhaseStart>();
        var weatherSeen = new Dictionary<int, int>();
        int seenCount = 0;
        var pick = TestRunScene.CanvasChild(4);
        bool pickOpened = false;
        var ended = _host.RunUntil(() =>
        {
            if (lm.checkGameState != seenCount)
            {
                if (starts.Count > 0) starts[^1] = starts[^1] with { WeaponPickOpened = pickOpened };
                seenCount = lm.checkGameState;
                starts.Add(new PhaseStart(seenCount, lm.level, lm.timePlayingGame, false));
                // The player closes the weapon pick; each interlude must open it again.
                pick.SetActive(false);
                pickOpened = false;
            }
            if (pick.ActiveSelf) pickOpened = true;
            for (int i = 0; i < lm.weather.Transform.ChildCount; i++)
                if (lm.weather.Transform.GetChild(i).GameObject.ActiveSelf) weatherSeen[lm.level] = i;
            return LevelManager.checkClearAllStages == 1;
        }, maxFrames: 7000);
        Assert.True(ended, $"the run stalled at count {lm.checkGameState}, level {lm.level}, clock {lm.timePlayingGame:F1}");
        starts[^1] = starts[^1] with { WeaponPickOpened = pickOpened };

        // Eighteen transition events, alternating interlude (odd) and fight (even), one per raised level.
        Assert.Equal(Enumerable.Range(1, 18), starts.Select(s => s.Count));
        Assert.Equal(Enumerable.Range(1, 18), starts.Select(s => s.Level));
        foreach (var s in starts)
        {
            if (s.Count % 2 == 1)
            {
                Assert.True(s.Clock < 7f, $"interlude {s.Count} began at clock {s.Clock:F2}: the weapon pick could not open");
                Assert.True(s.WeaponPickOpened, $"the weapon pick did not open in interlude {s.Count}");
            }
            else Assert.True(s.Clock < lm.timeNextLevel[s.Level] - 20f, $"fight {s.Count} began at clock {s.Clock:F2}");
        }
        // Each stage shows its own weather (stage k's child k − 1), stage 7 its storm.
        for (int k = 1; k <= 9; k++) Assert.Equal(k - 1, weatherSeen[2 * k]);
        Assert.NotNull(lm.weather.Transform.GetChild(6).GameObject.GetComponentInChildren<LightningFlash>(includeInactive: true));

        // The ending panel shows for 4 s, then the mission screen (REACH STAGE 2 was completed).
        Assert.True(TestRunScene.CanvasChild(14).ActiveSelf);
        _host.StepSeconds(4.5f);
        Assert.False(TestRunScene.CanvasChild(14).ActiveSelf);
        Assert.True(TestRunScene.CanvasChild(7).ActiveSelf,
            $"completed {ReadWriteTextMission.THIS?.numberMissionComplete.Count}; log: {string.Join(" | ", _host.LogLines.TakeLast(8))}");
        Assert.Equal(18, lm.checkGameState);
        Assert.Equal(18, lm.level);

        // The profile: tutorial seen, nothing banked (no coins without enemies), level 1 kept.
        Assert.Equal(1, PlayerPrefs.GetInt("TutNum"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(1, PlayerPrefs.GetInt("LevelMission"));
        var missions = MissionFile.Read(1).Split('\n');
        Assert.Equal(4, missions.Length);
        Assert.Equal("Mission2/1/1/1/REACH STAGE 2", missions[1]);
        Assert.StartsWith("Mission1/0/2/10/", missions[0]);
        Assert.True(File.Exists(MissionFile.PathOf(23)));
    }
}
