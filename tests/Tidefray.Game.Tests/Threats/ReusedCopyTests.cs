/*
 * Checks that a template gives a destroyed copy out again, and that such a copy behaves like a
 * fresh one with no state left from its first use. Each test uses a copy up, lets time pass until
 * it and its parts are gone, instantiates again, and compares references to prove the reuse before
 * it looks at behaviour. The player is switched off so that its shots cannot disturb the runs.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Enemies;
using Tidefray.Game.Scenery;

namespace Tidefray.Game.Tests.Threats;

/// <summary>The fight's templates hand out their destroyed copies again: a reused copy flies, drops and bursts as a new one.</summary>
public class ReusedCopyTests : IDisposable
{
    private readonly ThreatFixture _t = new();

    public ReusedCopyTests() => _t.F.Player.Enabled = false;

    public void Dispose() => _t.Dispose();

    // A bomber's pass from the left: where it is every half second, its bombs, and what falls.
    private (GameObject Bomber, List<string> Trace) Pass()
    {
        var go = EngineObject.Instantiate(_t.F.Level.airPrebs!, new Vector3(-7f, 2.9f, 0f), Quaternion.Identity);
        var a = go.GetComponent<AirController>()!;
        var trace = new List<string>();
        // Twelve samples of half a second cover 6 s, enough to include the wrap at 5 s. Positions
        // are rounded to thousandths and written in the invariant culture, so two equal runs give
        // equal text.
        for (int i = 0; i < 12; i++)
        {
            _t.F.Host.StepSeconds(0.5f);
            trace.Add(string.Create(CultureInfo.InvariantCulture,
                $"{a.Transform.Position.X:0.###} bombs {a.numberBomb} shoot {a.shoot} hanging {a.posBombUsed!.ActiveSelf} falling {GameObject.FindGameObjectsWithTag("Bomb").Length}"));
        }
        a.Death();
        foreach (var bomb in GameObject.FindGameObjectsWithTag("Bomb")) EngineObject.Destroy(bomb);
        _t.F.Host.StepSeconds(1.5f); // the plane, its wreck and its bombs are gone
        Assert.True(go.IsDestroyed);
        return (go, trace);
    }

    [Fact]
    public void ABomberShotDownComesBackAsANewOne()
    {
        var (first, firstTrace) = Pass();
        var (second, secondTrace) = Pass();
        Assert.Same(first, second);
        Assert.Equal(firstTrace, secondTrace);
        // Guards the comparison itself: the first run did use up its bombs, so an equal second
        // trace means the count was really refilled.
        Assert.Contains(firstTrace, l => l.Contains("bombs 0", StringComparison.Ordinal));
    }

    [Fact]
    public void AShellThatBurstOnTheWaterComesBackWholeOnceItsPartsAreGone()
    {
        var template = ThreatTemplates.Shell();
        var shell = EngineObject.Instantiate(template, new Vector3(3f, 1f, 0f), Quaternion.Identity);
        var trail = shell.Transform.GetChild(ShellLayout.TrailChild).GameObject;
        var explosion = shell.Transform.GetChild(ShellLayout.ExplosionChild).GameObject;
        // The flight gives the shell a launched state and a velocity, which reuse has to clear.
        _t.F.Host.StepSeconds(0.3f);
        WaterCollision.ShellBurst(shell);
        _t.F.Host.Step();
        Assert.True(shell.IsDestroyed);
        // The burst detaches the explosion so that it outlives the shell. Reuse must therefore
        // wait for the parts, and then put the same trail and explosion back under the shell at
        // their first local positions.
        Assert.True(!explosion.IsDestroyed && explosion.ActiveSelf && explosion.Transform.Parent is null);
        // Its trail and explosion stay behind a second: meanwhile a shell is a new copy.
        var meanwhile = EngineObject.Instantiate(template, new Vector3(3f, 1f, 0f), Quaternion.Identity);
        Assert.NotSame(shell, meanwhile);
        _t.F.Host.StepSeconds(1.1f);
        Assert.True(trail.IsDestroyed && explosion.IsDestroyed);

        var again = EngineObject.Instantiate(template, new Vector3(2f, 0.5f, 0f), Quaternion.Identity);
        Assert.Same(shell, again);
        Assert.Same(trail, again.Transform.GetChild(ShellLayout.TrailChild).GameObject);
        Assert.Same(explosion, again.Transform.GetChild(ShellLayout.ExplosionChild).GameObject);
        Assert.False(explosion.ActiveSelf);
        Assert.Equal(Vector3.Zero, explosion.Transform.LocalPosition);
        Assert.Equal(new Vector3(-0.15f, 0f, 0f), trail.Transform.LocalPosition);
        var controller = again.GetComponent<BulletBoatController>()!;
        // False before the first step and true after it: the launch flag was reset, and the shell
        // fires itself anew in that step.
        Assert.False(controller.shoot);
        _t.F.Host.Step();
        Assert.True(controller.shoot);
        Assert.True(trail.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(again.GetComponent<Rigidbody2D>()!.Velocity.X < 0f, "launched at the player again");
    }
}
