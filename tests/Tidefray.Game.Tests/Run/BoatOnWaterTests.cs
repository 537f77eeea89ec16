/*
 * Drives the boat with key presses in a running scene and checks its height and water sensors over
 * many steps. The constructor starts a run and lets the boat settle, so each test begins afloat.
 * Jumps and dives are over before their loops end, so the loops record the extreme height and
 * whether the expected sensor state occurred at any step.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>The boat on the sea with the scene's tuning: floating, jumping clear, diving and resurfacing.</summary>
public sealed class BoatOnWaterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-boat-").FullName;
    private readonly GameHost _host;
    private readonly PlayerController _boat;

    public BoatOnWaterTests()
    {
        _host = TestRunScene.Start(_dir);
        LevelManager.THIS!.TouchPlayGame();
        _host.RunUntil(() => LevelManager.THIS!.startingGame, 120);
        _boat = PlayerController.Intance!;
        // Lets the boat settle on the water; the tests take the height at this point as the
        // resting height.
        _host.StepSeconds(3f);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The switch is static and would otherwise carry over into later tests.
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private float Y => _boat.Transform.Position.Y;

    /// <summary>
    /// The key is down for exactly one step and then released, so the game sees a single press and
    /// not a held key.
    /// </summary>
    private void Swipe(KeyCode key)
    {
        _host.Input.KeysDown.Add(key);
        _host.Step(1);
        _host.Input.KeysDown.Remove(key);
    }

    [Fact]
    public void The_boat_floats_level_at_the_water_line_and_rests_by_the_left_wall()
    {
        // canFly is true while the upper sensor is out of the water, and canSwim while the lower
        // one is in it. Both true means floating, canFly alone airborne, and canSwim alone
        // submerged.
        Assert.True(_boat.canFly && _boat.canSwim, "a floating boat is on the surface");
        Assert.InRange(Y, MapLayout.WaterY - 0.12f, MapLayout.WaterY + 0.08f);
        // It bobs (the idle wave nudges it, the water pushes back) but stays at the line.
        for (int i = 0; i < 60; i++)
        {
            _host.Step(2);
            Assert.InRange(Y, MapLayout.WaterY - 0.12f, MapLayout.WaterY + 0.08f);
            Assert.True(_boat.canFly && _boat.canSwim);
        }
        // The current carries it back left, where it bobs.
        _host.StepSeconds(6f);
        Assert.True(_boat.Transform.Position.X < -4.5f, $"the boat rests at x = {_boat.Transform.Position.X:F2}");
        Assert.True(_boat.Transform.Position.X > -6f);
    }

    [Fact]
    public void An_up_swipe_throws_the_boat_clear_of_the_water_and_it_lands_again()
    {
        float rest = Y;
        Swipe(KeyCode.W);
        float top = rest;
        bool inAir = false;
        for (int i = 0; i < 180; i++)
        {
            _host.Step(1);
            top = MathF.Max(top, Y);
            // Accumulated with |= because the boat has landed again by the last step, when both
            // flags are true.
            inAir |= _boat.canFly && !_boat.canSwim;
        }
        Assert.True(inAir, "the lower sensor never left the water");
        Assert.True(top - rest > 1f, $"the jump rose {top - rest:F2}");
        Assert.True(_boat.canFly && _boat.canSwim, "the boat did not land");
        Assert.InRange(Y, rest - 0.15f, rest + 0.15f);
    }

    [Fact]
    public void A_down_swipe_dives_under_and_the_boat_comes_back_up_by_itself_with_its_dive_permit()
    {
        float rest = Y;
        Swipe(KeyCode.S);
        float bottom = rest;
        bool under = false;
        for (int i = 0; i < 240; i++)
        {
            _host.Step(1);
            bottom = MathF.Min(bottom, Y);
            under |= !_boat.canFly && _boat.canSwim;
        }
        Assert.True(under, "the upper sensor never went under");
        Assert.True(rest - bottom > 0.5f, $"the dive went {rest - bottom:F2} deep");
        Assert.True(_boat.canFly && _boat.canSwim, "the boat did not come back to the surface");
        Assert.InRange(Y, rest - 0.15f, rest + 0.15f);
        // The flag must be set again for another dive to be allowed, which the second swipe then
        // confirms.
        Assert.True(_boat.effectAfterSwim, "the boat did not leave the water on the way up, so it cannot dive again");

        // A second dive works.
        Swipe(KeyCode.S);
        _host.Step(20);
        Assert.False(_boat.canFly);
    }
}
