/*
 * Starts a run with the stage switch set and checks that the stages before the chosen one rush by,
 * after which the run plays as usual. The theory polls the level manager's transition count frame
 * by frame until the chosen stage's interlude, then steps on into its fight and compares weather,
 * boat health and enemies with the level file. The fact only flips the switch and reads the
 * skipping flag. The switches are static and outlive a test, so Dispose puts them back.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>The "--stage" development switch: a run that starts at a later stage.</summary>
public sealed class StartStageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-stage-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        DevSwitches.NoEnemies = false;
        DevSwitches.StartStage = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void The_earlier_stages_pass_quickly_without_enemies_or_missions_and_the_chosen_stage_plays_whole(int stage)
    {
        // Set before the scene is built and play is touched, so the run has the switch from its
        // first frame. Enemies stay enabled here, otherwise their absence while skipping would
        // prove nothing.
        DevSwitches.StartStage = stage;
        _host = TestRunScene.Start(_dir, frameTime: 0.1f, noEnemies: false);
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        Assert.True(_host.RunUntil(() => lm.startingGame, 30), "the box never broke");

        // Each stage takes two counts, an odd interlude and then an even fight: stage 5 has
        // interlude 9 and fight 10.
        int interlude = 2 * stage - 1;
        float skipped = 0f;
        bool enemyWhileSkipping = false;
        var reached = _host.RunUntil(() =>
        {
            // Called once per frame, so it adds the same 0.1 s as the host's frame time; change
            // the two together. The flag below latches, so an enemy that is gone again before the
            // interlude still fails the test.
            skipped += 0.1f;
            if (GameObject.CountWithTag("Enemy") > 0 || GameObject.CountWithTag("Bomb") > 0) enemyWhileSkipping = true;
            return lm.checkGameState == interlude;
        }, maxFrames: 2000);
        Assert.True(reached, $"stuck at count {lm.checkGameState}, level {lm.level}, clock {lm.timePlayingGame:F1}");
        Assert.False(enemyWhileSkipping);
        Assert.Equal(interlude, lm.level);
        Assert.False(lm.SkippingStages);
        // Each earlier stage goes by in its map changes: well under the shortest fight (40 s) a stage.
        Assert.True(skipped < 20f * (stage - 1) + 10f, $"{stage - 1} stages took {skipped:F0} s");
        Assert.Empty(ReadWriteTextMission.THIS!.numberMissionComplete);

        // From the chosen stage's interlude on the run is the ordinary one: its level file, weather and fight.
        Assert.True(_host.RunUntil(() => lm.checkGameState == 2 * stage, 600), "the chosen stage's fight never started");
        Assert.Equal(2 * stage, lm.level);
        Assert.Equal(GameState.Playing, lm.gameState);
        Assert.True(lm.weather.Transform.GetChild(stage - 1).GameObject.ActiveSelf);
        string file = Resources.Load<TextAsset>("Levels/" + 2 * stage)!.Text;
        // The BOAT line is split at slashes and its third field is the boat's health, parsed with
        // the invariant culture so the machine's decimal sign does not matter.
        string boat = file.Split('\n').First(l => l.StartsWith("BOAT", StringComparison.Ordinal)).Trim();
        Assert.Equal(float.Parse(boat.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture), lm.healthBoat);
        Assert.True(_host.RunUntil(() => GameObject.CountWithTag("Enemy") > 0, 200), "the fight placed no enemies");
    }

    [Fact]
    public void Without_the_switch_or_at_stage_one_nothing_is_skipped()
    {
        _host = TestRunScene.Start(_dir, frameTime: 0.1f);
        var lm = LevelManager.THIS!;
        // The flag follows the switch as it stands when read: no frame is stepped between these
        // assignments and the checks.
        DevSwitches.StartStage = null;
        Assert.False(lm.SkippingStages);
        DevSwitches.StartStage = 1;
        Assert.False(lm.SkippingStages);
        DevSwitches.StartStage = 3;
        Assert.True(lm.SkippingStages);
    }
}
