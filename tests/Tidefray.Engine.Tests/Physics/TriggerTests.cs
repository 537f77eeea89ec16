/*
 * Tests which trigger callbacks are sent, to whom and in what order, as pairs of colliders begin,
 * keep and stop overlapping. The small behaviours at the top change the scene from inside a
 * callback, and the tests add them beside probes to see how delivery copes with that. In the usual
 * test, objects are built, one step is run by StepAndRead, and its log is compared with an exact
 * string. The order in which objects and components are created matters, since the expected order
 * of calls follows from it.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

public sealed class DestroySelfOnEnter : Behaviour
{
    /// <summary>
    /// Destroy only marks the object; it is removed at the end of the frame, so other callbacks of
    /// the same step still meet it.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other) => Destroy(GameObject);
}

public sealed class DestroyOtherOnEnter : Behaviour
{
    protected internal override void OnTriggerEnter2D(Collider2D other) => Destroy(other.GameObject);
}

public sealed class DeactivateOtherOnEnter : Behaviour
{
    /// <summary>
    /// Unlike Destroy, this takes effect at once, so the pair's exit is sent while its enter is
    /// still being delivered.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other) => other.GameObject.SetActive(false);
}

/// <summary>Activates a prepared object from FixedUpdate, the way a spawner places a pooled enemy.</summary>
public sealed class Spawner : Behaviour
{
    /// <summary>
    /// Set by the test before the step and used up by the first FixedUpdate.
    /// </summary>
    public GameObject? Next;

    protected internal override void FixedUpdate()
    {
        Next?.SetActive(true);
        // Cleared so that later steps do not activate the object again if something has switched
        // it off.
        Next = null;
    }
}

public sealed class ThrowOnEnter : Behaviour
{
    protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
}

/// <summary>
/// Also logs Start, which lets a test place it in the same sequence as the contacts.
/// </summary>
public sealed class StartProbe : ContactProbe
{
    protected internal override void Start() => Log.Add(Label + ".Start");
}

public class TriggerTests : PhysicsFixture
{
    // A 2×2 zone at the origin and a 1×1 mover teleported to x positions, one physics step each.
    [Theory]
    // mover body, mover is trigger, zone is trigger, x per step, calls per step ("|" between steps)
    [InlineData("kinematic", false, true, "5,0,0,5,5", "|zone+mover mover+zone|zone~mover mover~zone|zone-mover mover-zone|")]
    [InlineData("kinematic", true, false, "5,0,0,5", "|zone+mover mover+zone|zone~mover mover~zone|zone-mover mover-zone")]
    [InlineData("kinematic", true, true, "0,5", "zone+mover mover+zone|zone-mover mover-zone")]
    [InlineData("static", false, true, "0,0", "zone+mover mover+zone|zone~mover mover~zone")]
    [InlineData("dynamic", false, true, "0,0", "zone+mover mover+zone|zone~mover mover~zone")]
    [InlineData("none", false, true, "5,0,0,5", "|||")] // no body on either side: no report
    [InlineData("none", true, true, "0,0", "|")]
    [InlineData("kinematic", false, false, "0,0,5", "||")] // kinematic against a plain solid: no trigger, no contact
    [InlineData("kinematic", false, true, "5,-5,5", "||")] // jumping across in one step: no swept tests
    [InlineData("kinematic", false, true, "1.5,1.49,1.5", "|zone+mover mover+zone|zone-mover mover-zone")] // touching edges do not count
    public void EnterStayExitFollowTheSetOfOverlappingPairs(string moverBody, bool moverTrigger, bool zoneTrigger, string xs, string expected)
    {
        // The zone reaches to x = ±1 and the mover 0.5 to either side, so they overlap while |x| <
        // 1.5. The zone is created first and is therefore named first in each pair of calls.
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, zoneTrigger);
        Probe(zone);
        var mover = Make("mover", 5f, 0f);
        AddBox(mover, 1f, 1f, moverTrigger);
        // With "none" neither object has a body, and the expected log is empty even where the
        // boxes overlap.
        if (moverBody != "none")
            AddBody(mover, moverBody switch { "kinematic" => RigidbodyType2D.Kinematic, "static" => RigidbodyType2D.Static, _ => RigidbodyType2D.Dynamic }, 0f);
        Probe(mover);

        var steps = new List<string>();
        foreach (var x in xs.Split(','))
        {
            // Parsing with the invariant culture reads "1.49" the same way on a machine that uses
            // a decimal comma.
            mover.Transform.Position = new Vector3(float.Parse(x, System.Globalization.CultureInfo.InvariantCulture), 0f, 0f);
            // A step without calls adds an empty string, which shows up as nothing between two
            // "|". Silent steps are thus asserted too.
            steps.Add(StepAndRead());
        }
        Assert.Equal(expected, string.Join("|", steps));
    }

    [Fact]
    public void KinematicBodyMovingByVelocityEntersStaysAndLeavesAStaticCollider()
    {
        var wall = Make("wall", 0f, 0f);
        AddBox(wall, 1f, 1f);
        Probe(wall);
        // Starting at -2.1 makes the steps land on -1.1 and -0.9, well to either side of the limit
        // -1, so rounding cannot shift the step of entry.
        var mover = Make("mover", -2.1f, 0f);
        AddBox(mover, 1f, 1f, trigger: true);
        AddBody(mover, RigidbodyType2D.Kinematic).Velocity = new Vector2(10f, 0f); // 0.2 per step
        Probe(mover);

        var perStep = new List<string>();
        for (int i = 0; i < 25; i++) perStep.Add(StepAndRead());

        // After step k (from 1) x = -2.1 + 0.2·k: overlapping while |x| < 1, steps 6 to 15.
        int enter = perStep.FindIndex(s => s.Contains("wall+mover"));
        int exit = perStep.FindIndex(s => s.Contains("wall-mover"));
        // The indices count from 0: index 5 is step 6 with x = -0.9, and index 15 is step 16 with
        // x = 1.1, the first one outside again.
        Assert.Equal(5, enter);
        Assert.Equal(15, exit);
        // This covers the 9 steps between enter and exit, each of which must hold one stay for
        // either side and nothing else.
        Assert.All(perStep.GetRange(enter + 1, exit - enter - 1), s => Assert.Equal("wall~mover mover~wall", s));
        Assert.Equal(-2.1f + 0.2f * 25, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void ChildCollidersReportToTheirObjectAndToTheBodysObject()
    {
        // The water's surface is at y = 0. The boat has no collider itself; fly rides 0.5 above it
        // and swim 0.5 below, each reaching 0.1 up and down.
        var water = Make("water", 0f, -5f);
        AddBox(water, 20f, 10f, trigger: true);
        Probe(water);
        var boat = Make("boat", 0f, 2f);
        AddBody(boat, RigidbodyType2D.Kinematic);
        Probe(boat, "root");
        var fly = Make("fly", 0f, 0.5f, boat.Transform);
        AddBox(fly, 0.2f, 0.2f, trigger: true);
        Probe(fly);
        var swim = Make("swim", 0f, -0.5f, boat.Transform);
        AddBox(swim, 0.2f, 0.2f, trigger: true);
        Probe(swim);

        // A collider without a body of its own belongs to the nearest one above it, which is why
        // the boat hears about its children's contacts.
        Assert.Same(boat.GetComponent<Rigidbody2D>(), swim.GetComponent<Collider2D>()!.AttachedRigidbody);
        Assert.Equal("", StepAndRead());

        boat.Transform.Position = new Vector3(0f, 0.4f, 0f); // swim (y -0.1) in, fly (y 0.9) out
        Assert.Equal("water+swim swim+water root+water", StepAndRead());

        boat.Transform.Position = new Vector3(0f, -0.6f, 0f); // both in
        // The pair of fly comes first although it is new and swim's is not: after the exits, pairs
        // go by creation order and not by enter or stay.
        Assert.Equal("water+fly fly+water root+water water~swim swim~water root~water", StepAndRead());

        // The body's own colliders never pair with each other, and the root gets one call per child contact.
        boat.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.Equal("water-fly fly-water root-water water-swim swim-water root-water", StepAndRead());
    }

    [Theory]
    // how the mover leaves mid-contact, calls at once, calls at the next step, calls after re-entry
    [InlineData("disable", "zone-mover mover-zone", "", "zone+mover mover+zone")]
    [InlineData("deactivate", "zone-mover", "", "zone+mover mover+zone")]
    [InlineData("destroy", "", "zone-mover", "")]
    [InlineData("unsimulate", "", "zone-mover mover-zone", "zone+mover mover+zone")]
    public void LeavingMidContactEndsThePairWithOneExit(string how, string atOnce, string nextStep, string afterReturn)
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        var mover = Make("mover", 0f, 0f);
        var box = AddBox(mover, 1f, 1f);
        var body = AddBody(mover, RigidbodyType2D.Kinematic);
        Probe(mover);
        // Brings the pair into contact, so that what follows starts from an existing overlap.
        StepPhysics();
        Assert.Equal("zone+mover mover+zone", Read());

        switch (how)
        {
            case "disable": box.Enabled = false; break;
            case "deactivate": mover.SetActive(false); break;
            case "destroy": EngineObject.Destroy(mover); break;
            case "unsimulate": body.Simulated = false; break;
        }
        // Disabling or deactivating ends the pair immediately; a deactivated mover no longer hears
        // its own exit. Destroying and unsimulating are only noticed by the next step.
        Assert.Equal(atOnce, Read());
        Assert.Equal(nextStep, StepAndRead());
        Assert.Equal("", StepAndRead()); // the destroy went through at the end of that frame: no second exit

        // There is no case for "destroy", since that object is gone and cannot return; its row
        // expects silence to the end.
        switch (how)
        {
            case "disable": box.Enabled = true; break;
            case "deactivate": mover.SetActive(true); break;
            case "unsimulate": body.Simulated = true; break;
        }
        Assert.Equal("", Read()); // coming back reports at the next step, not at once
        Assert.Equal(afterReturn, StepAndRead());
    }

    [Fact]
    public void AnActivatedObjectReportsEnterAtTheNextStep()
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        var mover = Make("mover", 0f, 0f);
        // Switched off before the components are added, so the collider is not active until
        // SetActive(true) below.
        mover.SetActive(false);
        AddBox(mover, 1f, 1f);
        AddBody(mover, RigidbodyType2D.Dynamic, 0f);
        Probe(mover);
        Assert.Equal("", StepAndRead());
        mover.SetActive(true);
        // Activation alone sends nothing, although the boxes already overlap; pairs are found only
        // in a physics step.
        Assert.Equal("", Read());
        Assert.Equal("zone+mover mover+zone", StepAndRead());
    }

    [Fact]
    public void ObjectDestroyedInItsOwnEnterGetsNoFurtherCallsAndTheOtherSideOneExit()
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        var mover = Make("mover", 0f, 0f);
        AddBox(mover, 1f, 1f);
        AddBody(mover, RigidbodyType2D.Kinematic);
        Probe(mover);
        // Added after the probe, so the mover's enter is logged before the object marks itself for
        // destruction.
        mover.AddComponent<DestroySelfOnEnter>();

        // The destroy happens at the end of the frame of the step; the exit goes to the zone only.
        Assert.Equal("zone+mover mover+zone zone-mover", StepAndRead());
        // The variable still holds a reference, so this is true only because the engine's equality
        // treats a destroyed object as null.
        Assert.True(mover == null);
        Assert.Equal("", StepAndRead());
    }

    [Fact]
    public void ObjectMarkedForDestructionByTheFirstSideGetsNoCall()
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        // The zone is the older side and is called first, so the mover is already marked when its
        // turn comes and its probe stays silent. The zone still gets its exit in the same frame.
        zone.AddComponent<DestroyOtherOnEnter>();
        var mover = Make("mover", 0f, 0f);
        AddBox(mover, 1f, 1f);
        AddBody(mover, RigidbodyType2D.Kinematic);
        Probe(mover);

        Assert.Equal("zone+mover zone-mover", StepAndRead());
    }

    [Fact]
    public void DeactivatingTheOtherSideInsideEnterSendsItsExitBeforeAnythingElse()
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        zone.AddComponent<DeactivateOtherOnEnter>();
        var a = Make("a", 0f, 0f);
        AddBox(a, 1f, 1f);
        AddBody(a, RigidbodyType2D.Kinematic);
        Probe(a);
        // Shifted by only 0.2, b overlaps both the zone and a, so three pairs are found in this
        // step before any callback has changed the scene.
        var b = Make("b", 0.2f, 0f);
        AddBox(b, 1f, 1f);
        AddBody(b, RigidbodyType2D.Kinematic);
        Probe(b);

        // (zone, a) enters: the zone's probe, then its deactivator; a is gone so it hears nothing, and its pair
        // with b (a and b overlap too) ends before it was ever reported.
        Assert.Equal("zone+a zone-a zone+b zone-b", StepAndRead());
        // The object was switched off and not destroyed, so its own flag can still be read.
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void ExitsComeFirstThenPairsInCreationOrder()
    {
        // Its place in the order comes from its age and not from when it is first touched, which
        // the second step makes visible.
        var late = Make("late", 10f, 0f); // older collider, far right
        AddBox(late, 2f, 2f, trigger: true);
        Probe(late);
        var early = Make("early", 0f, 0f);
        AddBox(early, 2f, 2f, trigger: true);
        Probe(early);
        var m = Make("m", 0f, 0f);
        AddBox(m, 1f, 1f);
        AddBody(m, RigidbodyType2D.Kinematic);
        Probe(m);
        var n = Make("n", 0.3f, 0f);
        AddBox(n, 1f, 1f, trigger: true);
        AddBody(n, RigidbodyType2D.Kinematic);
        Probe(n);

        // At the start the far collider is alone; early, m and n overlap one another and give
        // three enters, sorted by the older and then the younger member of the pair.
        Assert.Equal("early+m m+early early+n n+early m+n n+m", StepAndRead());
        m.Transform.Position = new Vector3(10f, 0f, 0f);
        // Moving m ends its pairs with early and n, and these exits lead. Then late+m comes before
        // early~n, because late is the oldest collider.
        Assert.Equal("early-m m-early m-n n-m late+m m+late early~n n~early", StepAndRead());
    }

    [Fact]
    public void TheSameSceneGivesTheSameCallsEveryRun()
    {
        string Run()
        {
            // A run needs a new host that is disposed at its end, so nothing from the first run
            // can influence the second.
            using var host = new GameHost();
            ContactProbe.Log.Clear();
            for (int i = 0; i < 12; i++)
            {
                var zone = Make("z" + i, i * 0.7f, 0f);
                AddBox(zone, 1f, 1f, trigger: i % 2 == 0);
                Probe(zone);
                var mover = Make("m" + i, -3f, i % 3 * 0.3f);
                AddBox(mover, 0.5f, 0.5f);
                // Speeds go from 6 to 9 in a cycle of four, and heights from 0 to 0.6 in a cycle
                // of three. Movers therefore overtake each other and cross several zones, which
                // gives many pairs whose order could vary.
                AddBody(mover, RigidbodyType2D.Kinematic).Velocity = new Vector2(6f + i % 4, 0f);
                Probe(mover);
            }
            // 60 steps are 1.2 seconds, enough for the slowest mover to travel 7.2 units, from x =
            // -3 to 4.2.
            for (int i = 0; i < 60; i++) host.Frame(Time.FixedDeltaTime);
            return string.Join(" ", ContactProbe.Log);
        }

        var first = Run();
        // Without this check two empty logs would be equal too, and the test would prove nothing.
        Assert.Contains("+", first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void IgnoredLayerPairsNeverReport()
    {
        Physics2D.IgnoreLayerCollision(8, 9);
        var zone = Make("zone", 0f, 0f);
        zone.Layer = 8;
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        var mover = Make("mover", 0f, 0f);
        mover.Layer = 9;
        AddBox(mover, 1f, 1f);
        AddBody(mover, RigidbodyType2D.Kinematic);
        Probe(mover);
        Assert.Equal("", StepAndRead());

        // The rule has no direction: set as (8, 9), it is lifted here as (9, 8).
        Physics2D.IgnoreLayerCollision(9, 8, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 9));
        // The objects overlapped all along, but the pair was never reported while ignored, so it
        // now begins with an enter and not with a stay.
        Assert.Equal("zone+mover mover+zone", StepAndRead());
    }

    [Fact]
    public void ObjectActivatedInFixedUpdateStartsBeforeItsFirstContact()
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        var enemy = Make("enemy", 0f, 0f);
        // Kept inactive until the spawner's FixedUpdate, so that Start cannot run any earlier than
        // the step under test.
        enemy.SetActive(false);
        AddBox(enemy, 1f, 1f);
        AddBody(enemy, RigidbodyType2D.Kinematic);
        enemy.AddComponent<StartProbe>().Label = "enemy";
        new GameObject("spawner").AddComponent<Spawner>().Next = enemy;
        // Activation, Start and the first contact all fall in one step: FixedUpdate runs before
        // the pairs are searched, and Start must be done by then, or a callback would meet an
        // object not yet set up.
        Assert.Equal("enemy.Start zone+enemy enemy+zone", StepAndRead());
    }

    [Fact]
    public void TurningATriggerSolidEndsTheTriggerPairAndBeginsAContact()
    {
        var wall = Make("wall", 0f, 0f);
        var box = AddBox(wall, 2f, 2f, trigger: true);
        Probe(wall);
        var crate = Make("crate", 0f, 0.5f);
        AddBox(crate, 1f, 1f);
        AddBody(crate, RigidbodyType2D.Dynamic, 0f);
        Probe(crate);
        Assert.Equal("wall+crate crate+wall", StepAndRead());
        // The boxes still overlap, but the pair changes its kind: the trigger pair gets its exits,
        // and a solid contact begins in the same step.
        box.IsTrigger = false;
        Assert.Equal("wall-crate crate-wall wall!crate crate!wall", StepAndRead());
        // The wall's top is at y = 1 and the crate is 0.5 high from its centre, so 1.5 is the
        // lowest place where it is clear of the wall.
        Assert.True(crate.Transform.Position.Y >= 1.5f - 1e-3f); // and it was pushed out
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillHear()
    {
        // The fixture turns rethrowing on, which would end the step at the first exception instead
        // of logging it.
        Host.World.RethrowCallbackExceptions = false;
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        // Added before the probe, so the exception comes first and the probe's line proves that
        // delivery went on afterwards.
        zone.AddComponent<ThrowOnEnter>();
        Probe(zone);
        var mover = Make("mover", 0f, 0f);
        AddBox(mover, 1f, 1f);
        AddBody(mover, RigidbodyType2D.Kinematic);
        Probe(mover);
        Assert.Equal("zone+mover mover+zone", StepAndRead());
        Assert.Contains(Host.LogLines, l => l.Contains("ThrowOnEnter.OnTriggerEnter2D") && l.Contains("boom"));
        // The pair must have been recorded as begun despite the exception, or this step would
        // report a second enter.
        Assert.Equal("zone~mover mover~zone", StepAndRead());
    }

    [Fact]
    public void NoStepsNoCallsAtTimeScaleZero()
    {
        var zone = Make("zone", 0f, 0f);
        AddBox(zone, 2f, 2f, trigger: true);
        Probe(zone);
        var mover = Make("mover", 0f, 0f);
        AddBox(mover, 1f, 1f);
        AddBody(mover, RigidbodyType2D.Kinematic);
        // The two boxes overlap from the beginning, so the log can stay empty only because no
        // physics step runs while scaled time stands still.
        Time.TimeScale = 0f;
        Host.Step(30);
        Assert.Empty(ContactProbe.Log);
        Time.TimeScale = 1f;
        Assert.Equal("zone+mover", StepAndRead());
    }
}
