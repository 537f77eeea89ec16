/*
 * Steps a headless host frame by frame and checks the scene fader, its loaders, the app start, the
 * singletons and the layout aid between frames. WithScenes registers two scenes and loads First,
 * then Transitioner builds a cover and publishes it as VorCore.Transitioner, where the Second
 * scene looks for it while loading. The host comes first in each test and is disposed at its end.
 * LoadersOfSecond is static and outlives a test, so WithScenes empties it.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class AppStartAndTransitionerTests
{
    private static readonly List<VorLoader> LoadersOfSecond = new();

    /// <summary>
    /// With loaderOrders at 0 the Second scene adds no loader. Its factory reads
    /// VorCore.Transitioner when the scene loads, not here, so a test can build the transitioner
    /// after this call but must do so before it fades.
    /// </summary>
    private static FrameworkHost WithScenes(int loaderOrders = 0)
    {
        var h = new FrameworkHost();
        LoadersOfSecond.Clear();
        SceneManager.Register("First", () => new GameObject("first thing"));
        SceneManager.Register("Second", () =>
        {
            new GameObject("second thing");
            if (loaderOrders > 0 && VorCore.Transitioner is { } t)
            {
                var loader = new VorLoader().Set(0f, 1f, loaderOrders, () => { });
                t.AddLoader(loader);
                loader.Start();
                LoadersOfSecond.Add(loader);
            }
        });
        h.Host.LoadScene("First");
        return h;
    }

    private static VorTransitioner Transitioner()
    {
        var t = VorFadeCover.Build().GetComponent<VorTransitioner>()!;
        VorCore.Transitioner = t;
        return t;
    }

    [Fact]
    public void A_fade_out_takes_fixed_shares_snaps_at_step_30_then_switches_and_fades_back_in()
    {
        using var h = WithScenes();
        var t = Transitioner();
        Assert.Equal("Transitioner", t.GameObject.Name);
        Assert.True(t.GameObject.KeepAcrossLoads);
        VorCore.FadeToScene("Second");
        Assert.Equal(FadeType.Transition, t.fadeState);
        Assert.True(t.coverObject!.ActiveSelf);
        // Each step closes 15% of the gap that is left: 0.15, then 0.15 + 0.85 * 0.15 = 0.2775.
        // The gap is about 0.0106 after step 28 and 0.0090 after step 29, so step 30 is the first
        // to start within 0.01 of the target.
        var steps = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            steps.Add(t.fadeProgress);
        }
        Assert.Equal(0.15f, steps[0], 5);
        Assert.Equal(0.2775f, steps[1], 5);
        Assert.Equal(1f - MathF.Pow(0.85f, 29), steps[28], 4);
        Assert.True(steps[28] < 1f);
        Assert.Equal(1f, steps[29]); // within 0.01 after step 29, snapped at step 30
        Assert.Equal(1f, ((Image)t.cover!).Color.A);
        // The scene changes in the same step that makes the cover opaque, and the state then rests
        // at Out until the next step's load check.
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(FadeType.Out, t.fadeState);
        Assert.Contains("Fade Order Second", h.Host.LogLines);
        Assert.Contains("Scene Switch: Second", h.Host.LogLines);

        h.Step(); // the load check: no loaders, so the fade-in starts
        Assert.Equal(FadeType.Transition, t.fadeState);
        h.Step();
        Assert.Equal(0.85f, t.fadeProgress, 5);
        Assert.True(h.Host.RunUntil(() => t.fadeState == FadeType.In, 60));
        Assert.Equal(0f, t.fadeProgress);
        Assert.False(t.coverObject.ActiveSelf);
    }

    [Fact]
    public void The_fade_in_waits_for_the_new_scenes_loaders()
    {
        using var h = WithScenes(loaderOrders: 20);
        var t = Transitioner();
        VorCore.FadeToScene(1);
        h.Step(30);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        var loader = Assert.Single(LoadersOfSecond);
        var progress = new List<float>();
        // Progress is sampled before the step, so the first value belongs to the freshly loaded
        // scene. The cap of 100 turns a loader that never finishes into a failed assertion instead
        // of a hang.
        while (t.fadeState == FadeType.Out && progress.Count < 100)
        {
            progress.Add(t.LoadProgress);
            h.Step();
        }
        Assert.True(loader.IsDone);
        Assert.InRange(progress.Count, 20, 23);
        Assert.Equal(progress.OrderBy(p => p), progress); // progress only grows
        Assert.Equal(1f, t.fadeProgress); // still covered when the loaders finished
        Assert.True(h.Host.RunUntil(() => t.fadeState == FadeType.In, 60));
    }

    [Fact]
    public void Load_progress_is_the_mean_share_of_the_loaders()
    {
        using var h = new FrameworkHost();
        var t = Transitioner();
        Assert.Equal(1f, t.LoadProgress);
        // The counters are set by hand and the loaders are never started, so no frames are needed:
        // (10/10 + 5/10) / 2 = 0.75.
        t.AddLoader(new VorLoader { maxOrders = 10, currentOrder = 10 });
        t.AddLoader(new VorLoader { maxOrders = 10, currentOrder = 5 });
        Assert.Equal(0.75f, t.LoadProgress);
        // A loader without orders counts as complete rather than dividing by zero, which makes the
        // mean 2.5 / 3.
        t.AddLoader(new VorLoader { maxOrders = 0 });
        Assert.Equal((1f + 0.5f + 1f) / 3f, t.LoadProgress, 5);
    }

    [Fact]
    public void The_transitioner_refuses_unknown_scenes_and_ignores_loads_it_did_not_ask_for()
    {
        using var h = WithScenes();
        var t = Transitioner();
        VorCore.FadeToScene("Nowhere");
        VorCore.FadeToScene(7);
        Assert.Equal(FadeType.In, t.fadeState);
        Assert.False(t.coverObject!.ActiveSelf);
        Assert.Contains(h.Host.LogLines, l => l.Contains("no scene \"Nowhere\""));
        // This load goes straight to the host, past the transitioner. Five steps give a wrongly
        // started fade time to show in the state or the progress.
        h.Host.LoadScene("Second");
        h.Step(5);
        Assert.Equal(FadeType.In, t.fadeState);
        Assert.Equal(0f, t.fadeProgress);
    }

    [Fact]
    public void App_start_covers_the_screen_until_its_pool_loaders_are_done()
    {
        using var h = new FrameworkHost();
        var template = new Template("Crate", () => new GameObject("Crate"));
        var go = new GameObject("start");
        var start = go.AddComponent<VorAppStart>();
        // Six objects at two per frame need several frames, so the cover is still closed when the
        // state is read after a single step.
        start.poolObjects.Add(new VorPool.PoolEntry { template = template, maxAmount = 6, loadPerFrame = 2 });
        start.poolObjects.Add(new VorPool.PoolEntry { template = template, maxAmount = 3 }); // same name: ignored
        h.Step();
        var t = VorCore.Transitioner!;
        Assert.NotNull(t);
        Assert.Equal(1, start.LoadersStarted);
        Assert.Equal(FadeType.Out, t.fadeState);
        Assert.True(h.Host.RunUntil(() => t.fadeState == FadeType.In, 120));
        Assert.Equal(6, VorPool.ListOf("Crate")!.freeObjects.Count);
        Assert.Null(GameObject.Find(VorDebug.OverlayName)); // the overlay is off unless asked for
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.True(Resources.Exists(VorCanary.TemplatePath));
    }

    [Fact]
    public void Singletons_belong_to_the_world_they_were_made_in()
    {
        VorPool first;
        // The first world ends with this block. IsActive is switched on inside it to prove that
        // the second world does not inherit it.
        using (new FrameworkHost())
        {
            first = VorPool.Singleton;
            Assert.True(VorPool.HasBeenInitialized);
            VorDebug.IsActive = true;
        }
        using (new FrameworkHost())
        {
            // Must be checked before Singleton is read on the next line, because that read creates
            // the pool and sets the flag.
            Assert.False(VorPool.HasBeenInitialized);
            Assert.NotSame(first, VorPool.Singleton);
            Assert.False(VorDebug.IsActive);
            VorDebug.AddToDebugCanvas("reaches the log without an overlay");
            Assert.Contains("reaches the log without an overlay", GameHost.Current!.LogLines);
        }
    }

    [Fact]
    public void The_layout_aid_draws_rectangles_at_the_canvas_scale()
    {
        using var h = new FrameworkHost(width: 640, height: 360);
        var ui = new GameObject("ui", ui: true);
        ui.AddComponent<Canvas>();
        var gizmo = new GameObject("gizmo").AddComponent<VorUIGizmo>();
        gizmo.Prepare();
        Assert.Equal(0.5f, gizmo.ratio, 4);
        // At ratio 0.5 the centre (100, 50) becomes (50, 25) and the size 40 by 20 becomes 20 by
        // 10. The edges therefore span x 40 to 60 and y 20 to 30, the first one running along y =
        // 20.
        gizmo.DrawRect(new Vector2(100f, 50f), 40f, 20f);
        Assert.Equal(4, gizmo.Edges.Count);
        Assert.Equal((new Vector2(40f, 20f), new Vector2(60f, 20f)), (gizmo.Edges[0].From, gizmo.Edges[0].To));
        Assert.All(gizmo.Edges, e => Assert.Equal(new Color(0f, 1f, 0.2f, 1f), e.Color));
    }
}
