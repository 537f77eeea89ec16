using System.Reflection;
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Scenes;

/// <summary>
/// The UI lays its canvases out only after something they read changed. Over the real game (the start screen, a
/// run the bot plays, the HUD, the panels, a death and the next run, a resize) the remembered layout must be the
/// one a pass in every frame gives: a forced pass after any frame changes nothing.
/// </summary>
public sealed class LayoutCacheSceneTests : IDisposable
{
    private readonly SceneFixture _game = new();

    // The engine's UI system is its own business: reached by name, for this check only.
    private static readonly Type UiSystemType = typeof(Canvas).Assembly.GetType("Tidefray.Engine.UiSystem", throwOnError: true)!;
    private static readonly FieldInfo AlwaysLayout = UiSystemType.GetField("AlwaysLayout", BindingFlags.Static | BindingFlags.NonPublic)!;

    private object Ui => typeof(World).GetMethod(nameof(World.GetSystem))!.MakeGenericMethod(UiSystemType).Invoke(_game.Host.World, null)!;

    private void ForcedPass()
    {
        var ui = Ui;
        AlwaysLayout.SetValue(null, true);
        try { UiSystemType.GetMethod("Prepare", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!.Invoke(ui, null); }
        finally { AlwaysLayout.SetValue(null, false); }
    }

    private int LayoutPasses => (int)UiSystemType.GetProperty("LayoutPasses", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Ui)!;

    public void Dispose()
    {
        AlwaysLayout.SetValue(null, false);
        AutoPlay.THIS = null;
        DevSwitches.StartStage = null;
        _game.Dispose();
    }

    private static List<string> Snapshot()
    {
        var lines = new List<string>();
        var all = new List<GameObject>();
        foreach (var root in SceneRoots()) Collect(root, all);
        foreach (var go in all)
            if (go.Transform is RectTransform r)
                lines.Add($"{go.Name}: {r.AnchorMin} {r.AnchorMax} {r.SizeDelta} {r.AnchoredPosition}");
        return lines;
    }

    private static IEnumerable<Transform> SceneRoots() =>
        (IEnumerable<Transform>)typeof(World).GetField("Roots", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(World.Current)!;

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    [Fact]
    public void AForcedPassAfterAnyFrameOfARealSessionChangesNothing()
    {
        DevSwitches.StartStage = 2;
        _game.StartGame();
        AutoPlay.Install();
        int checks = 0;
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            if (frame == 60 * 20) _game.Recorder.Width = 960; // a narrower window mid-run
            if (frame == 60 * 30 && Tidefray.Game.Player.PlayerController.Intance is { } pc) (pc.liveCurrent, pc.playerDead) = (0, true); // the run ends
            _game.Host.Step();
            if (frame % 9 != 0) continue;
            var cached = Snapshot();
            ForcedPass();
            var fresh = Snapshot();
            Assert.Equal(fresh.Count, cached.Count);
            for (int i = 0; i < fresh.Count; i++)
                Assert.True(fresh[i] == cached[i], $"frame {frame}: remembered {cached[i]}, laid out {fresh[i]}");
            checks++;
        }
        Assert.True(checks > 300);
        // Two preparations a frame, yet passes only after changes (the forced ones left out).
        Assert.True(LayoutPasses - checks < 60 * 50 / 4, $"{LayoutPasses - checks} layout passes in {60 * 50} frames");
        Assert.Equal(1, AutoPlay.THIS!.runsEnded);
    }
}
