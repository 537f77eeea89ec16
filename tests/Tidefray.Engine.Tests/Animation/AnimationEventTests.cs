/*
 * Checks which events an animation clip sends, and in what order, as an animator plays through it.
 * A test builds a clip with timed events, plays it through a controller state, and compares the
 * names gathered in an EventLog on the same object. Time moves in one of two ways: the host steps
 * whole frames of 1/60 s, or the test calls the animator's Update with a length of its own.
 * Handlers set through OnCall run in the middle of that playback, which is how the tests switch
 * state, deactivate the object or start a tween from inside an event.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Animation;

public class AnimationEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees objects or clip time left by
    /// another.
    /// </summary>
    private readonly GameHost _host = new();

    public AnimationEventTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The three events sit at the start, inside and exactly at the end of a 1 s clip, so both
    /// edges of a loop are covered. With liveObject false the object is deactivated once its
    /// components are on it, and the test drives the animator by hand.
    /// </summary>
    private static (Animator, EventLog) Make(bool loop, float speed = 1f, bool liveObject = true)
    {
        var clip = new AnimationClip("clip", 1f, loop).AddEvent(0f, "Start0").AddEvent(0.31f, "Hit").AddEvent(1f, "End");
        var c = new AnimatorController();
        c.AddState("S", clip, speed);
        var go = new GameObject("anim");
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        if (!liveObject) go.SetActive(false);
        return (animator, log);
    }

    /// <summary>
    /// Clip time is frames / 60 × speed. At 179 frames a looping clip stands just short of 3 s:
    /// starts at 0, 1 and 2, hits at 0.31, 1.31 and 2.31, ends at 1 and 2 only.
    /// </summary>
    [Theory]
    // loop, state speed, frames of 1/60 s → times each event was sent
    [InlineData(true, 1f, 1, 1, 0, 0)]       // entering sends the time-0 event
    [InlineData(true, 1f, 19, 1, 1, 0)]      // 0.3167 s crossed 0.31
    [InlineData(true, 1f, 61, 2, 1, 1)]      // the wrap at 1 s: the end and the start again
    [InlineData(true, 1f, 179, 3, 3, 2)]     // 2.98 s
    [InlineData(true, 2f, 89, 3, 3, 2)]      // speed 2: 2.97 s of clip time
    [InlineData(false, 1f, 179, 1, 1, 1)]    // played once: each event once, then the pose holds
    [InlineData(false, 2f, 100, 1, 1, 1)]
    public void EventsFireOncePerCrossing(bool loop, float speed, int frames, int starts, int hits, int ends)
    {
        var (_, log) = Make(loop, speed);
        _host.Step(frames);
        Assert.Equal(starts, log.Calls.Count(c => c == "Start0"));
        Assert.Equal(hits, log.Calls.Count(c => c == "Hit"));
        Assert.Equal(ends, log.Calls.Count(c => c == "End"));
    }

    [Fact]
    public void OneLongStepSendsEveryCrossingInOrder()
    {
        var (animator, log) = Make(loop: true, liveObject: false);
        // One update spans two wraps and a half: eight events up to 2.31 s. The next 0.5 s lands
        // exactly on 3 s, which sends the end and the following start together.
        animator.Update(2.5f);
        Assert.Equal(new[] { "Start0", "Hit", "End", "Start0", "Hit", "End", "Start0", "Hit" }, log.Calls);
        animator.Update(0.5f);
        Assert.Equal(new[] { "End", "Start0" }, log.Calls.Skip(8));
    }

    [Fact]
    public void AnEventThatSwitchesStateEndsTheCurrentUpdate()
    {
        var clip = new AnimationClip("clip", 1f).AddEvent(0.1f, "Hit").AddEvent(0.2f, "End");
        var c = new AnimatorController();
        c.AddState("S", clip);
        c.AddState("Other");
        var go = new GameObject("anim");
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        // The 0.5 s update also covers the event at 0.2 s, but Play runs inside the one at 0.1 s,
        // so the old clip must send nothing more.
        log.OnCall = name => { if (name == "Hit") animator.Play("Other"); };
        animator.Update(0.5f);
        Assert.Equal(new[] { "Hit" }, log.Calls);
        Assert.Equal("Other", animator.CurrentStateName);
    }

    [Fact]
    public void DeactivatingFromAnEventAndReactivatingReplaysTheClip()
    {
        var (animator, log) = Make(loop: false);
        // 70 frames are 1.17 s, enough to pass the end at 1 s. Reactivating starts again from time
        // 0, so the start event is sent a second time.
        log.OnCall = name => { if (name == "End") animator.GameObject.SetActive(false); };
        _host.Step(70);
        Assert.False(animator.GameObject.ActiveSelf);
        Assert.Equal(new[] { "Start0", "Hit", "End" }, log.Calls);
        animator.GameObject.SetActive(true);
        _host.Step(70);
        Assert.Equal(new[] { "Start0", "Hit", "End", "Start0", "Hit", "End" }, log.Calls);
    }

    [Fact]
    public void EventArgumentsReachOneArgumentMethods()
    {
        var clip = new AnimationClip("clip", 1f).AddEvent(0.1f, "WithArg", 7);
        var c = new AnimatorController();
        c.AddState("S", clip);
        var go = new GameObject("anim");
        var log = go.AddComponent<EventLog>();
        go.AddComponent<Animator>().Controller = c;
        _host.Step(10);
        Assert.Equal(new[] { "WithArg7" }, log.Calls);
    }

    [Fact]
    public void EventsAndClipsMayBringTheFirstTweenOrParticleSystemToLife()
    {
        // Neither the tween nor the particle machinery exists before this animator's event and clip need them.
        var root = new GameObject("box");
        var sparks = new GameObject("Sparks", root.Transform);
        sparks.SetActive(false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        // With no steady emission the burst alone makes particles, so the count must be exactly 4.
        ps.EmissionRate = 0f;
        var log = root.AddComponent<EventLog>();
        log.OnCall = name => { if (name == "Hit") Tween.Scale(root.Transform, 2f, 0.1f); };
        var clip = new AnimationClip("break", 1f).AddEvent(0.1f, "Hit").Add(Track.Active("Sparks", (0f, false), (0.2f, true)));
        var c = new AnimatorController();
        c.AddState("Break", clip);
        root.AddComponent<Animator>().Controller = c;
        // In 0.5 s the event at 0.1 s starts a tween lasting 0.1 s, and the track switches the
        // sparks on at 0.2 s, so both have had time to act.
        _host.Step(30);
        Assert.Equal(2f, root.Transform.LocalScale.X, 3);
        Assert.True(sparks.ActiveSelf);
        Assert.Equal(4, ps.ParticleCount);
    }
}
