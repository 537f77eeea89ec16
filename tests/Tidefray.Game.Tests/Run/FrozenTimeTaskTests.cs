using System.Reflection;
using Tidefray.Engine;
using Tidefray.Game.Run;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Run;

/// <summary>
/// While the game's time stands still over a run (a panel on top), the boat's turn and bob tasks cannot move: the
/// gunman must not start one every frame, or they pile up (tens of thousands after a few minutes) and slow every frame.
/// </summary>
public sealed class FrozenTimeTaskTests : IDisposable
{
    private readonly SceneFixture _game = new();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        AutoPlay.THIS = null;
        _game.Dispose();
    }

    private int RunningTasks()
    {
        var scheduler = typeof(World).GetField("Scheduler", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(_game.Host.World)!;
        return (int)scheduler.GetType().GetProperty("RunningCount")!.GetValue(scheduler)!;
    }

    [Fact]
    public void NoTasksPileUpWhileTimeIsStopped()
    {
        _game.StartGame();
        AutoPlay.Install();
        var lm = LevelManager.THIS!;
        Assert.True(_game.Host.RunUntil(() => lm.startingGame, 60 * 10), "the run never started");
        _game.Host.StepSeconds(3f);
        Time.TimeScale = 0f;
        _game.Host.Step(10);
        int before = RunningTasks();
        _game.Host.Step(600);
        Assert.InRange(RunningTasks(), 0, before + 10);
    }
}
