/*
 * Drives Animator components through a GameHost and checks their states, parameters, clocks and
 * clip events. A typical test builds an AnimatorController, attaches it with Make, sets parameters
 * or calls Play, advances frames with Step and then reads the current state. The default frame is
 * 1/60 s, so 30 steps cover B's half-second clip. xUnit makes a new instance of the test class for
 * each case, so a host lives for one case and is disposed after it.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Animation;

/// <summary>Receives animation events and records them with the clip state seen at the time.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Entries stay in call order, so a test can compare the whole sequence and catch extra or
    /// missing events.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Runs inside the event callback, after the name is recorded, which lets a test change the
    /// animator while it is still handling that event. WithArg does not invoke it.
    /// </summary>
    public Action<string>? OnCall;

    /// <summary>
    /// The method names must match the strings given to AddEvent on the clips, so renaming one
    /// means changing those strings too.
    /// </summary>
    public void Hit() { Calls.Add("Hit"); OnCall?.Invoke("Hit"); }
    public void Start0() { Calls.Add("Start0"); OnCall?.Invoke("Start0"); }
    public void End() { Calls.Add("End"); OnCall?.Invoke("End"); }
    /// <summary>
    /// The argument becomes part of the entry: WithArg(3) is recorded as "WithArg3".
    /// </summary>
    public void WithArg(int n) => Calls.Add("WithArg" + n);
}

/// <summary>A colour and sprite target standing in for a sprite renderer.</summary>
public sealed class FakeLook : Component, IColorTarget, ISpriteTarget
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
}

public class AnimatorTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// An exception thrown in a component callback should fail the test, not just be noted by the
    /// world.
    /// </summary>
    public AnimatorTests() => _host.World.RethrowCallbackExceptions = true;

    /// <summary>
    /// The engine has one world per process, so this one has to be released before the next test
    /// makes its own.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A → B on trigger "Go"; A → C while bool "Run"; A → D when int "Mode" == 2; B → A at the end of B's 0.5 s clip;
    /// B → C on trigger "Next"; any state → Dead on trigger "Die".
    /// </summary>
    private static AnimatorController MakeController()
    {
        // Parameters have to be declared before the controller is given to an animator, because
        // the conditions are checked against them at that moment.
        var c = new AnimatorController("test")
            .AddTrigger("Go").AddTrigger("Next").AddTrigger("Die").AddBool("Run").AddInt("Mode");
        // A is added first and is where the animator starts; no call here names a default state.
        var a = c.AddState("A", new AnimationClip("a", 1f, loop: true));
        var b = c.AddState("B", new AnimationClip("b", 0.5f));
        var cs = c.AddState("C", new AnimationClip("c", 1f, loop: true));
        // D and Dead have no clip and no transitions of their own. Once there, only the any-state
        // transition can apply.
        var d = c.AddState("D");
        var dead = c.AddState("Dead");
        a.AddTransition(b).WhenTrigger("Go");
        a.AddTransition(cs).WhenBool("Run", true);
        a.AddTransition(d).WhenInt("Mode", AnimatorConditionMode.Equals, 2);
        // Exit time is counted in clip lengths, so 1 means one full pass of B: 0.5 s, or 30
        // frames.
        b.AddTransition(a).AtExitTime(1f);
        b.AddTransition(cs).WhenTrigger("Next");
        c.AnyState.AddTransition(dead).WhenTrigger("Die");
        return c;
    }

    private (Animator animator, EventLog log) Make(AnimatorController controller, string name = "anim")
    {
        var go = new GameObject(name);
        var log = go.AddComponent<EventLog>();
        // The animator sits on the same GameObject as the log, which is where its clip events
        // arrive.
        var animator = go.AddComponent<Animator>();
        // Assigning the controller checks its conditions and enters the first state, so
        // CurrentStateName can be read before any Step.
        animator.Controller = controller;
        return (animator, log);
    }

    [Theory]
    [InlineData("", 1, "A")]
    [InlineData("trigger Go", 1, "B")]
    [InlineData("trigger Go", 45, "A")]         // B's clip ends at 0.5 s: exit-time transition back
    [InlineData("bool Run", 1, "C")]
    [InlineData("int 1", 3, "A")]
    [InlineData("int 2", 1, "D")]
    [InlineData("trigger Die", 1, "Dead")]
    [InlineData("trigger Next", 5, "A")]       // latched, but A has no transition on it
    public void TransitionsFollowTheirConditions(string set, int frames, string expected)
    {
        var (animator, _) = Make(MakeController());
        // An empty string splits into one empty part, so no case matches and the animator runs
        // with untouched parameters. "trigger Go" gives "trigger" and "Go".
        var parts = set.Split(' ');
        switch (parts[0])
        {
            case "trigger": animator.SetTrigger(parts[1]); break;
            case "bool": animator.SetBool(parts[1], true); break;
            case "int": animator.SetInteger("Mode", int.Parse(parts[1])); break;
        }
        // With "trigger Go" and 45 frames, B is entered, its clip runs out after about 30 frames,
        // and A then stays because the trigger was used up on the way in.
        _host.Step(frames);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void TriggerStaysLatchedUntilATransitionConsumesIt()
    {
        var (animator, _) = Make(MakeController());
        animator.SetTrigger("Next");
        // Only B has a transition on Next, so ten frames in A leave the trigger set.
        _host.Step(10);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Next"));

        animator.SetTrigger("Go");
        // Next is already latched when B is entered, yet a step takes only one transition here: B
        // is seen first and C follows on the next step.
        _host.Step();
        Assert.Equal("B", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Go"));
        Assert.True(animator.IsTriggerSet("Next"));

        _host.Step();
        Assert.Equal("C", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Next"));

        // Resetting a trigger that is not set has no effect. After the set and second reset, a Die
        // still latched would show as Dead, since the any-state transition applies in C too.
        animator.ResetTrigger("Die");
        animator.SetTrigger("Die");
        animator.ResetTrigger("Die");
        _host.Step();
        Assert.Equal("C", animator.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionDoesNotRestartItsOwnDestination()
    {
        var (animator, _) = Make(MakeController());
        animator.SetTrigger("Die");
        // The first step takes the transition and consumes the trigger; the other frames put time
        // between the two requests.
        _host.Step(30);
        animator.SetTrigger("Die");
        _host.Step();
        Assert.Equal("Dead", animator.CurrentStateName);
        // Not taken (CanTransitionToSelf is off), so the trigger waits.
        Assert.True(animator.IsTriggerSet("Die"));
    }

    [Fact]
    public void PlayOfTheCurrentStateContinuesAndPlayAtATimeRestarts()
    {
        var (animator, _) = Make(MakeController());
        animator.Play("C");
        // Calls Play every frame, as game code may do. 30 frames of a 1 s clip give 0.5; if each
        // call restarted C, the time would never get past the first frame.
        for (int i = 0; i < 30; i++)
        {
            animator.Play("C");
            _host.Step();
        }
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);

        // An explicit time restarts even the current state, and does so before the next Step. 15
        // frames later the time is 15/60 = 0.25.
        animator.Play("C", 0f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        _host.Step(15);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 2);
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndIgnored()
    {
        var (animator, _) = Make(MakeController());
        animator.Play("Nope");
        animator.Play("Nope");
        animator.SetTrigger("Missing");
        // A trigger and an integer request on the same missing name must share one log line, so
        // the once-only rule goes by name and not by call.
        animator.SetInteger("Missing", 3);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.Single(_host.LogLines, l => l.Contains("no state \"Nope\""));
        Assert.Single(_host.LogLines, l => l.Contains("\"Missing\""));
    }

    [Fact]
    public void ConditionsOnMissingParametersAreRejectedWhenTheControllerIsGiven()
    {
        var c = new AnimatorController("bad").AddBool("Open");
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).WhenTrigger("Open");   // "Open" is a bool, not a trigger
        // Make is not used because it assigns the controller itself, and that assignment is the
        // call expected to throw.
        var animator = new GameObject("x").AddComponent<Animator>();
        // WhenTrigger accepts the wrong kind of parameter while the graph is built; the error
        // comes only when an animator receives the controller.
        var e = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
        Assert.Contains("Trigger \"Open\"", e.Message);
    }

    [Fact]
    public void ReactivationRestartsAtTheDefaultStateWithDefaultParameters()
    {
        var c = MakeController();
        // A default other than zero shows that reactivation restores the declared value and does
        // not merely clear the parameters.
        c.AddInt("Lives", 4);
        var (animator, _) = Make(c);
        animator.SetBool("Run", true);
        animator.SetInteger("Lives", 1);
        _host.Step(10);
        Assert.Equal("C", animator.CurrentStateName);

        // No Step runs between switching off and the asserts, so the reset must be complete as
        // soon as the object is active again.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.False(animator.GetBool("Run"));
        Assert.Equal(4, animator.GetInteger("Lives"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);

        // Disabling the animator alone does the same.
        animator.SetBool("Run", true);
        // Moves to C first; otherwise finding A after the toggle would prove nothing.
        _host.Step();
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("A", animator.CurrentStateName);
    }

    [Fact]
    public void TriggerAndBoolOfTheSameNameAreSeparate()
    {
        // The bool starts true, so Run's exit condition cannot hold until SetBool turns it off.
        var c = new AnimatorController("reward").AddTrigger("Running").AddBool("Running", true).AddTrigger("Reward");
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        var stop = c.AddState("Stopped");
        idle.AddTransition(run).WhenTrigger("Running");
        run.AddTransition(stop).WhenBool("Running", false);
        var (animator, _) = Make(c);

        animator.SetBool("Running", false);       // the bool only: the trigger stays clear
        _host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Running");
        _host.Step();
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.False(animator.GetBool("Running"));
        _host.Step();
        Assert.Equal("Stopped", animator.CurrentStateName);

        // With only a trigger of that name, SetBool(false) clears the latch.
        var t = new AnimatorController("t").AddTrigger("Running");
        // C# evaluates the receiver before the argument, so Idle is added before Run and is the
        // starting state.
        t.AddState("Idle").AddTransition(t.AddState("Run")).WhenTrigger("Running");
        var (other, _) = Make(t, "other");
        other.SetTrigger("Running");
        other.SetBool("Running", false);
        _host.Step();
        Assert.Equal("Idle", other.CurrentStateName);
    }

    [Fact]
    public void UpdateModeChoosesTheClock()
    {
        var c = MakeController();
        // Both animators share one controller but keep their own state and parameters, which is
        // why the trigger is set on each.
        var (scaled, _) = Make(c, "scaled");
        var (unscaled, _) = Make(c, "unscaled");
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.SetTrigger("Go");
        unscaled.SetTrigger("Go");
        Time.TimeScale = 0f;
        // 60 frames are 1 s of unscaled time, enough for B's 0.5 s clip to end and return to A.
        // Scaled time stays at zero.
        _host.Step(60);
        // Both took the trigger (transitions are not timed), but only the unscaled one ran B's clip out.
        Assert.Equal("B", scaled.CurrentStateName);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Equal("A", unscaled.CurrentStateName);
    }

    [Fact]
    public void SpeedsMultiply()
    {
        var c = MakeController();
        c.FindState("C")!.Speed = 2f;
        var (animator, _) = Make(c);
        animator.Speed = 1.5f;
        animator.Play("C");
        _host.Step(10);
        // State speed 2 times animator speed 1.5 is 3, so 10/60 s of frames plays 0.5 s of the 1 s
        // clip.
        Assert.Equal(10f / 60f * 3f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
    }

    [Theory]
    // exit time, frames of 1/60 s → state (the looping "Walk" clip lasts 1 s)
    [InlineData(0.5f, 29, "Walk")]
    [InlineData(0.5f, 32, "Rest")]
    [InlineData(2f, 110, "Walk")]      // a looping state can wait several loops
    [InlineData(2f, 125, "Rest")]
    public void ExitTimeCountsLoops(float exitTime, int frames, string expected)
    {
        var c = new AnimatorController();
        var walk = c.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        var rest = c.AddState("Rest");
        walk.AddTransition(rest).AtExitTime(exitTime);
        var (animator, _) = Make(c);
        // 29 frames are 0.483 s and 32 are 0.533 s, either side of 0.5; 110 and 125 frames give
        // 1.83 and 2.08 loops, either side of 2. No case uses the exact boundary frame, where
        // rounding could decide the result.
        _host.Step(frames);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void PlayBeforeTheFirstUpdateSkipsTheDefaultStateAndItsEvents()
    {
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("idle", 1f).AddEvent(0f, "Start0"));
        c.AddState("Death", new AnimationClip("death", 1f).AddEvent(0f, "End"));
        var (animator, log) = Make(c);
        // Idle has already been entered by Make, but its event at time 0 waits for an update.
        // Switching before the first Step therefore leaves only Death's event to fire.
        animator.Play("Death");
        _host.Step(5);
        Assert.Equal(new[] { "End" }, log.Calls);
    }

    [Fact]
    public void ReplacingTheControllerFromAnEventStartsTheNewOneCleanly()
    {
        var first = new AnimatorController("first");
        // The second event must not fire: by 0.2 s this clip has been replaced.
        first.AddState("A", new AnimationClip("a", 1f).AddEvent(0.1f, "Hit").AddEvent(0.2f, "End"));
        var second = new AnimatorController("second");
        second.AddState("B", new AnimationClip("b", 1f, loop: true));
        var (animator, log) = Make(first);
        // Set after Make because the handler captures the animator. It swaps controllers while the
        // old clip's events are still being processed.
        log.OnCall = name => { if (name == "Hit") animator.Controller = second; };
        // 30 frames are 0.5 s, of which about 0.4 s falls after the switch.
        _host.Step(30);
        Assert.Equal(new[] { "Hit" }, log.Calls);
        Assert.Equal("B", animator.CurrentStateName);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo().NormalizedTime, 0.35f, 0.42f);   // from the switch at 0.1 s on
    }
}
