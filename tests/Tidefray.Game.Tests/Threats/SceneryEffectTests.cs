/*
 * Checks three small scenery behaviours on a bare host: particles that go on while the time scale
 * is 0, an object that switches itself off after a set time, and a call that puts the time scale
 * back to 1. Each test builds its objects by hand and moves time only through the host's steps.
 */
using Tidefray.Engine;
using Tidefray.Game.Scenery;

namespace Tidefray.Game.Tests.Threats;

public class SceneryEffectTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 3 });

    public SceneryEffectTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose()
    {
        // The time scale is static and outlives the host, so a test that ends at 0 would leave the
        // next one paused.
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    private static ParticleSystem Rain(string name)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 50f;
        // Living 5 s, no particle dies within the second measured, so the count changes by
        // emission alone.
        ps.StartLifetime = new FloatRange(5f, 5f);
        return ps;
    }

    [Fact]
    public void ParticlesKeepMovingDuringAPauseOnlyWithTheUnscaledHelper()
    {
        var kept = Rain("Kept");
        kept.GameObject.AddComponent<UnscaledTimeParticle>();
        var plain = Rain("Plain");
        _host.Step(2);
        Time.TimeScale = 0f;
        int k0 = kept.ParticleCount, p0 = plain.ParticleCount;
        _host.StepSeconds(1f);
        // At 50 per second the unpaused system should gain about 50, well clear of the 20 asked
        // for.
        Assert.True(kept.ParticleCount > k0 + 20, $"kept {k0} -> {kept.ParticleCount}");
        Assert.Equal(p0, plain.ParticleCount);
    }

    [Fact]
    public void PooledEffectHidesItselfAfterItsTimeEachTimeItIsShown()
    {
        var go = new GameObject("Flash");
        go.SetActive(false); // configured while off, as a pooled copy is
        go.AddComponent<AutoDisableObject>().timeDisable = 0.5f;
        go.SetActive(true);
        _host.StepSeconds(0.4f);
        Assert.True(go.ActiveSelf);
        _host.StepSeconds(0.2f);
        Assert.False(go.ActiveSelf);
        // The second showing repeats the same numbers; a time carried over from the first would
        // hide the object too early.
        go.SetActive(true);
        _host.StepSeconds(0.4f);
        Assert.True(go.ActiveSelf);
        _host.StepSeconds(0.2f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void UnScaleTimeGivesNormalSpeedBack()
    {
        Time.TimeScale = 0f;
        new GameObject("Button").AddComponent<UnScaleTime>().UnScaleTimeScale();
        Assert.Equal(1f, Time.TimeScale);
    }
}
