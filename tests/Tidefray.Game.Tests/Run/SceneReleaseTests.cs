using System.Runtime.CompilerServices;
using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Run;

/// <summary>
/// A run's scene is gone once the next run's scene is loaded: nothing static, no event handler and no pool keeps
/// its objects, so a long session holds one run's objects, not every run's.
/// </summary>
public sealed class SceneReleaseTests : IDisposable
{
    private readonly SceneFixture _game = new();

    public void Dispose()
    {
        AutoPlay.THIS = null;
        _game.Dispose();
    }

    [Fact]
    public void The_scene_of_a_finished_run_is_collectable_after_the_next_run_starts()
    {
        _game.StartGame();
        AutoPlay.Install();
        var (levelManager, player, canvas) = EndTheRunAndWatch();
        Assert.True(_game.Host.RunUntil(() => LevelManager.THIS is { startingGame: true } lm && !ReferenceEquals(lm, Target(levelManager)), 60 * 30),
            $"no second run: scene {SceneManager.ActiveScene.Name}");
        // A few frames into the new run, as a player would be; then everything unreachable goes.
        _game.Host.Step(30);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(levelManager.TryGetTarget(out _), "the last run's LevelManager is still reachable");
        Assert.False(player.TryGetTarget(out _), "the last run's player is still reachable");
        Assert.False(canvas.TryGetTarget(out _), "the last run's canvas is still reachable");
    }

    private static LevelManager? Target(WeakReference<LevelManager> w) => w.TryGetTarget(out var t) ? t : null;

    // Out of line, so that no local of the test method keeps the old run's objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference<LevelManager>, WeakReference<GameObject>, WeakReference<GameObject>) EndTheRunAndWatch()
    {
        var lm = LevelManager.THIS!;
        Assert.True(_game.Host.RunUntil(() => lm.startingGame, 60 * 10), "the bot never started the run");
        var pc = PlayerController.Intance!;
        var result = (new WeakReference<LevelManager>(lm), new WeakReference<GameObject>(pc.GameObject), new WeakReference<GameObject>(GameObject.Find("Canvas")!));
        pc.liveCurrent = 0;
        pc.playerDead = true;
        return result;
    }
}
