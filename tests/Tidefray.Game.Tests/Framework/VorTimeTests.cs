/*
 * Checks VorTime, which runs timers and flashes in separate time spaces, each with its own scale,
 * pause and delta time. Tests register callbacks through the static Add and Flash, advance a
 * FrameworkHost by frames of a fixed length and compare call counts or firing times. A gap of 0
 * means a call every frame, and a repeat of 0 means no limit. The clock belongs to the world that
 * the host opens, so the host has to exist before VorTime is used. Timers and flashes are found
 * again by their delegate, which is why some tests keep it in a variable.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class VorTimeTests
{
    /// <summary>
    /// Runs one timer in a world of its own and returns the elapsed time at each call. The host is
    /// disposed on return, so no timer reaches the next case.
    /// </summary>
    private static List<float> FireTimes(float frameTime, float gap, float seconds, int repeat = 0)
    {
        using var h = new FrameworkHost(frameTime);
        var times = new List<float>();
        VorTime.Add(() => times.Add(Time.Elapsed), gap, repeat);
        h.Host.StepSeconds(seconds);
        return times;
    }

    /// <summary>
    /// In the second case the 0.25 s gap is first passed at 0.3, with 0.05 s over. The next calls
    /// are due at 0.5 and 0.75, and the latter falls on the frame at 0.8. Each run ends a little
    /// after its last expected call, so rounding cannot cut that call off.
    /// </summary>
    [Theory]
    // Time beyond the gap carries over: 1 s at 0.3 s frames fires on the first frame past each whole second.
    [InlineData(0.3f, 1f, 4.3f, new[] { 1.2f, 2.1f, 3.0f, 4.2f })]
    [InlineData(0.1f, 0.25f, 1.05f, new[] { 0.3f, 0.5f, 0.8f, 1.0f })]
    [InlineData(0.25f, 0.5f, 2.05f, new[] { 0.5f, 1.0f, 1.5f, 2.0f })]
    public void A_gap_timer_fires_on_the_first_frame_past_each_multiple_of_its_gap(float frameTime, float gap, float seconds, float[] expected)
    {
        var times = FireTimes(frameTime, gap, seconds);
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], times[i], 3);
    }

    [Fact]
    public void A_short_gap_keeps_its_rate_over_a_long_run()
    {
        // A 0.1 s timer at 60 frames a second: 100 firings in 10 s, not one in seven frames.
        var times = FireTimes(1f / 60f, 0.1f, 10.001f);
        // The gap is six frames long. If the excess were dropped and the float sum of six frames
        // fell just short of 0.1, each call would wait for a seventh frame and only 85 would fit.
        Assert.Equal(100, times.Count);
    }

    [Fact]
    public void A_counted_timer_runs_its_count_then_removes_itself()
    {
        using var h = new FrameworkHost(0.1f);
        int calls = 0;
        VoidDelegate tick = () => calls++;
        VorTime.Add(tick, 0.5f, 3);
        // Four seconds have room for eight calls, so stopping at three is the work of the count.
        h.Step(40);
        Assert.Equal(3, calls);
        Assert.False(VorTime.HasTimer(tick));
    }

    /// <summary>
    /// Registers its own method again from inside a timer's only run, until limit calls have been
    /// made.
    /// </summary>
    private sealed class Chain
    {
        public int calls;
        public int limit;
        public float gap;
        public List<float> times = new();

        public void OneShot()
        {
            calls++;
            times.Add(Time.Elapsed);
            // The running timer is on its last run and about to be removed; that removal must not
            // take the new registration of the same method with it. With a limit of 4, calls one
            // to three register again and the fourth does not.
            if (calls < limit) VorTime.Add(TimeSpaceType.Game, OneShot, gap, 1);
        }
    }

    [Fact]
    public void A_one_shot_that_registers_itself_again_from_inside_keeps_running()
    {
        using var h = new FrameworkHost(0.1f);
        var chain = new Chain { limit = 4, gap = 0.5f };
        VorTime.Add(TimeSpaceType.Game, chain.OneShot, 0.5f, 1);
        h.Step(40);
        Assert.Equal(4, chain.calls);
        Assert.Equal(new[] { 0.5f, 1.0f, 1.5f, 2.0f }, chain.times.Select(t => MathF.Round(t, 3)));
        // Naming the method makes a new delegate, but delegates with the same target and method
        // are equal, so the lookup would find a timer that was left over.
        Assert.False(VorTime.HasTimer(chain.OneShot));
    }

    /// <summary>
    /// Registers itself again in the middle of its count, while one of its three runs is still to
    /// come.
    /// </summary>
    private sealed class Restarter
    {
        public int calls;
        public void Tick()
        {
            calls++;
            if (calls == 2) VorTime.Add(TimeSpaceType.Game, Tick, 0.5f, 3); // restart the count of three
        }
    }

    [Fact]
    public void Registering_a_counted_timer_again_during_its_runs_restarts_the_count()
    {
        using var h = new FrameworkHost(0.1f);
        var r = new Restarter();
        VorTime.Add(TimeSpaceType.Game, r.Tick, 0.5f, 3);
        // Six seconds would allow twelve calls, so the total shows how the two registrations
        // combine and not where the run was cut.
        h.Step(60);
        Assert.Equal(5, r.calls); // two, then a fresh three
    }

    [Fact]
    public void A_paused_space_stops_its_timers_and_reports_no_time_and_resumes_where_it_stood()
    {
        using var h = new FrameworkHost(0.1f);
        int calls = 0;
        VorTime.Add(() => calls++, 1f, 0);
        h.Step(6); // 0.6 s counted
        VorTime.Pause(TimeSpaceType.Game);
        h.Step(20);
        Assert.Equal(0, calls);
        // VorTime.DeltaTime follows the Game space, which is paused, while the UI space still
        // reports the whole frame.
        Assert.Equal(0f, VorTime.DeltaTime);
        Assert.True(VorTime.IsPausedFor(TimeSpaceType.Game));
        Assert.Equal(0.1f, VorTime.GetTimeSpaceOf(TimeSpaceType.UI).DeltaTime, 5);
        VorTime.Resume(TimeSpaceType.Game);
        h.Step(3);
        // 0.6 s and three more frames make 0.9, still short of the gap. A pause that reset the
        // wait would need ten frames after resuming.
        Assert.Equal(0, calls);
        h.Step(1); // 0.6 + 0.4
        Assert.Equal(1, calls);
    }

    [Fact]
    public void At_engine_time_scale_0_gap_timers_wait_and_frame_timers_see_no_time()
    {
        using var h = new FrameworkHost(0.1f);
        int gapCalls = 0, frameCalls = 0;
        // Starts below zero, so that a 0 afterwards proves the callback wrote it.
        float seen = -1f;
        VorTime.Add(() => gapCalls++, 0.5f, 0);
        VorTime.Add(TimeSpaceType.System, () => { frameCalls++; seen = VorTime.GetTimeSpaceOf(TimeSpaceType.System).DeltaTime; }, 0f, 0);
        Time.TimeScale = 0f;
        h.Step(30);
        Assert.Equal(0, gapCalls);
        Assert.Equal(30, frameCalls);
        Assert.Equal(0f, seen);
        Time.TimeScale = 1f;
        h.Step(5);
        // Five frames give exactly one gap of 0.5 s, so the thirty frames at scale 0 added nothing
        // to the wait.
        Assert.Equal(1, gapCalls);
    }

    /// <summary>
    /// Each step covers factor times frame of the distance left. From 1 towards 0.5, factor 2 at
    /// 1/60 s covers a thirtieth and gives about 0.9833. Factor 100 would cover 1.67 times the
    /// distance and end near 0.167, so the share is held to 1. A frame of no length moves nothing.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f / 60f, 1f - 0.5f * 2f / 60f)]
    [InlineData(100f, 1f / 60f, 0.5f)] // a share above the whole distance lands on the target, never past it
    [InlineData(2f, 0f, 1f)]
    public void The_scale_approaches_its_target_by_its_factor_and_never_overshoots(float factor, float frame, float expected)
    {
        using var h = new FrameworkHost(frame);
        VorTime.SetTimeScale(TimeSpaceType.Game, 0.5f, factor);
        h.Step();
        var space = VorTime.GetTimeSpaceOf(TimeSpaceType.Game);
        Assert.Equal(expected, space.currentScale, 5);
        // The delta already uses the new scale, so within a step the scale moves before the delta
        // is worked out.
        Assert.Equal(expected * frame, space.DeltaTime, 6);
        Assert.True(space.DeltaTime >= 0f);
    }

    [Fact]
    public void The_scale_snaps_once_within_a_hundredth_and_bad_targets_are_refused()
    {
        using var h = new FrameworkHost(1f / 60f);
        VorTime.SetTimeScale(TimeSpaceType.UI, 0.5f, 2f);
        h.Step(600);
        // Compared without tolerance: shares of the remaining distance only shrink it, and the
        // snap makes it exact. The distance of 0.5 falls below 0.01 after about 116 frames, well
        // within the 600.
        Assert.Equal(0.5f, VorTime.GetTimeSpaceOf(TimeSpaceType.UI).currentScale);
        Assert.Throws<ArgumentOutOfRangeException>(() => VorTime.SetTimeScale(TimeSpaceType.UI, float.NaN, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => VorTime.SetTimeScale(TimeSpaceType.UI, -1f, 2f));
        // The refused calls throw without changing the target set earlier.
        Assert.Equal(0.5f, VorTime.GetTimeSpaceOf(TimeSpaceType.UI).targetScale);
    }

    [Fact]
    public void A_flash_of_two_goes_on_off_on_off_then_completes_without_another_off()
    {
        using var h = new FrameworkHost(0.25f);
        var calls = new List<string>();
        VorTime.Flash(() => calls.Add($"on {Time.Elapsed:0.00}"), () => calls.Add($"off {Time.Elapsed:0.00}"), 0.5f, 2,
            () => calls.Add($"done {Time.Elapsed:0.00}"));
        // Three seconds reach well past the end at 1.5, so an extra call would show up in the
        // list.
        h.Step(12);
        // The first "on" comes from inside Flash, before any frame. The second "off" ends the
        // flash and completes it in the same frame.
        Assert.Equal(new[] { "on 0.00", "off 0.50", "on 1.00", "off 1.50", "done 1.50" }, calls);
    }

    [Fact]
    public void Removing_a_flash_switches_it_off_only_when_it_is_on_and_gaps_are_checked()
    {
        using var h = new FrameworkHost(0.25f);
        int offs = 0;
        // The "on" delegate is the key for Remove and HasFlash, so it has to be kept.
        VoidDelegate on = () => { };
        VorTime.Flash(on, () => offs++, 0.5f, 0);
        VorTime.Remove(on);
        Assert.Equal(1, offs); // it was on
        Assert.False(VorTime.HasFlash(on));

        VoidDelegate on2 = () => { };
        VorTime.Flash(on2, () => offs++, 0.5f, 0);
        // Two frames are one gap of 0.5 s, which brings the flash to its off phase and raises the
        // shared count to 2.
        h.Step(2); // off now
        Assert.Equal(2, offs);
        VorTime.Remove(on2);
        Assert.Equal(2, offs);

        Assert.Throws<ArgumentOutOfRangeException>(() => VorTime.Flash(() => { }, null, float.NaN, 1));
        int ons = 0;
        VorTime.Flash(() => ons++, null, -3f, 3); // a negative gap is 0: a step every frame
        // The first "on" comes at once and each later phase takes a frame, so all three fit into
        // six. A missing "off" callback is allowed.
        h.Step(6);
        Assert.Equal(3, ons);
    }

    [Fact]
    public void The_removal_helpers_reach_timers_added_earlier_in_the_same_frame()
    {
        using var h = new FrameworkHost(0.1f);
        h.Step();
        int game = 0, ui = 0, system = 0, owned = 0;
        var owner = new GameObject("owner");
        VorTime.Add(() => game++, 0f, 0);
        VorTime.Add(TimeSpaceType.UI, () => ui++, 0f, 0);
        VorTime.Add(TimeSpaceType.System, () => system++, 0f, 0);
        VorTime.Add(TimeSpaceType.Net, () => owned++, owner, 0f, 0);
        // No frame lies between adding and removing, so the helpers must also find timers that
        // have not been through a pass yet.
        VorTime.RemoveGameTimers();
        VorTime.RemoveFromObject(owner);
        h.Step(3);
        Assert.Equal((0, 3, 3, 0), (game, ui, system, owned));
        VorTime.RemoveGameAndUITimers();
        h.Step(3);
        // The UI timer stays at three while the System timer runs on; only RemoveAll below stops
        // that one.
        Assert.Equal((0, 3, 6, 0), (game, ui, system, owned));
        VorTime.RemoveAll();
        h.Step(3);
        Assert.Equal(6, system);
        Assert.Equal(0, VorTime.TimerCount);
    }

    private sealed class Ticker : Behaviour
    {
        public int calls;
        public void Tick() => calls++;
    }

    [Fact]
    public void Timers_of_destroyed_owners_or_targets_are_dropped_without_a_call()
    {
        using var h = new FrameworkHost(0.1f);
        var owner = new GameObject("owner");
        var targetObject = new GameObject("target");
        var target = targetObject.AddComponent<Ticker>();
        int ownedCalls = 0;
        // The target of this lambda is not the owner object, so the owner is passed along. The
        // next timer has none and is tied to its Ticker through the delegate's target.
        VorTime.Add(TimeSpaceType.Game, () => ownedCalls++, owner, 0f, 0);
        VorTime.Add(TimeSpaceType.Game, target.Tick, 0f, 0);
        h.Step(2);
        Assert.Equal((2, 2), (ownedCalls, target.calls));
        EngineObject.Destroy(owner);
        EngineObject.Destroy(targetObject);
        h.Step(); // they go at the end of this frame
        h.Step(3);
        // Two calls before Destroy and one in the frame that still has both objects.
        Assert.Equal((3, 3), (ownedCalls, target.calls));
        Assert.Equal(0, VorTime.TimerCount);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_removed_and_the_rest_of_the_pass_runs()
    {
        using var h = new FrameworkHost(0.1f, rethrow: false);
        var reported = new List<string>();
        h.Host.World.CallbackFailed += (e, where) => reported.Add(e.Message + " @ " + where);
        int before = 0, after = 0;
        VorTime.Add(() => before++, 0f, 0);
        VoidDelegate bad = () => throw new InvalidOperationException("boom");
        // Placed between two working timers: if the exception ended the pass, "after" would miss
        // that frame.
        VorTime.Add(bad, 0f, 0);
        VorTime.Add(() => after++, 0f, 0);
        h.Step(3);
        Assert.Equal((3, 3), (before, after));
        // Three frames but one report, because the timer is gone after its first failure.
        Assert.Single(reported);
        Assert.StartsWith("boom @ timer", reported[0]);
        Assert.False(VorTime.HasTimer(bad));
        Assert.Contains(h.Host.LogLines, l => l.Contains("InvalidOperationException: boom"));
    }

    [Fact]
    public void Each_world_has_its_own_clock_object()
    {
        VorTime first;
        using (new FrameworkHost())
        {
            // Kept beyond its host so that it can be compared with the clock of the next world.
            first = VorTime.Singleton;
            Assert.Equal("Vor Time", first.GameObject.Name);
            Assert.True(first.GameObject.KeepAcrossLoads);
            Assert.Equal(4, first.timeSpaces.Count);
        }
        using (new FrameworkHost())
            Assert.NotSame(first, VorTime.Singleton);
    }

    [Fact]
    public void The_diagnostics_list_each_timer_with_its_owner_method_and_gap()
    {
        using var h = new FrameworkHost();
        var target = new GameObject("ticker").AddComponent<Ticker>();
        VorTime.Add(TimeSpaceType.UI, target.Tick, target.GameObject, 0.75f, 0);
        h.Step();
        var info = Assert.Single(VorTime.TimeInfoList);
        // baseObject is the name of the owner passed to Add, and methodName that of the delegate's
        // method.
        Assert.Equal(("ticker", "Tick", 0.75f), (info.baseObject, info.methodName, info.timeGap));
    }
}
