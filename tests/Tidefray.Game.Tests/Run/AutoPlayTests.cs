using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Run;

/// <summary>The attract bot in the game's real scenes: it starts the run and dodges through the engine's input.</summary>
public sealed class AutoPlayTests : IDisposable
{
    private readonly SceneFixture _game = new();

    public void Dispose()
    {
        AutoPlay.THIS = null;
        DevSwitches.NoEnemies = false;
        _game.Dispose();
    }

    [Fact]
    public void The_bot_presses_play_and_dodges_the_first_fight_with_swipes()
    {
        _game.StartGame();
        var bot = AutoPlay.Install();
        var lm = LevelManager.THIS!;
        Assert.True(_game.Host.RunUntil(() => lm.startingGame, 60 * 10), "the bot never started the run");
        var pc = PlayerController.Intance!;
        // Swipes come through the input like a player's: each one shows up as a jump or dive of the boat.
        Assert.True(_game.Host.RunUntil(() => bot.jumps + bot.dives >= 3 || pc.playerDead, 60 * 120), "the bot never dodged");
        Assert.True(bot.jumps + bot.dives >= 3, $"died after {bot.jumps} jumps and {bot.dives} dives");
        Assert.True(lm.checkGameState >= 2, "the dodges came before the first fight");
    }

    [Fact]
    public void After_a_run_that_ends_on_the_mission_screen_the_bot_continues_and_plays_the_next_run()
    {
        _game.StartGame();
        var bot = AutoPlay.Install();
        var first = LevelManager.THIS!;
        Assert.True(_game.Host.RunUntil(() => first.startingGame, 60 * 10), "the bot never started the run");
        // A mission done in this run: the run then ends on the mission-level screen, which waits for its button.
        ReadWriteTextMission.THIS!.CheckMission(1);
        Assert.NotEmpty(ReadWriteTextMission.THIS.numberMissionComplete);
        var pc = PlayerController.Intance!;
        pc.liveCurrent = 0;
        pc.playerDead = true;
        Assert.True(_game.Host.RunUntil(() => LevelManager.THIS != first && LevelManager.THIS is { startingGame: true }, 60 * 30),
            $"no second run: scene {SceneManager.ActiveScene.Name}, log: {string.Join(" | ", _game.Host.LogLines.TakeLast(6))}");
        Assert.Equal(1, bot.runsEnded);
        Assert.Contains(_game.Host.LogLines, l => l.Contains("Autoplay: run 1 ended at stage 1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3.5f, 1.4f)]  // from the shore ahead, as the gunmen fire
    [InlineData(-1.5f, 2.2f)] // from above and behind
    public void The_bot_keeps_the_gunman_clear_of_aimed_shots_one_after_another(float dx, float y)
    {
        DevSwitches.NoEnemies = true;
        _game.StartGame();
        AutoPlay.Install();
        var lm = LevelManager.THIS!;
        Assert.True(_game.Host.RunUntil(() => lm.startingGame, 60 * 10), "the bot never started the run");
        var pc = PlayerController.Intance!;
        _game.Host.StepSeconds(2f);
        for (int shot = 0; shot < 6; shot++)
        {
            // A gunman's shot: aimed at where the boat is, 1.5 units a second, not steering.
            var bullet = lm.GetPooledObject(9)!;
            var from = new Vector3(pc.Transform.Position.X + dx, y, 0f);
            var aim = (pc.Transform.Position - from).Normalized * 1.5f;
            bullet.Transform.Position = from;
            bullet.SetActive(true);
            Tidefray.Game.Enemies.EnemyController.Fly(bullet, new Vector2(aim.X, aim.Y));
            _game.Host.RunUntil(() => !bullet.ActiveSelf || pc.liveCurrent < 4, 60 * 8);
            Assert.True(pc.liveCurrent == 4, $"shot {shot + 1} from {from} hit the gunman");
            bullet.SetActive(false);
        }
    }
}
