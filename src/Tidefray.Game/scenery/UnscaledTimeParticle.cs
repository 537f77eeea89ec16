using Tidefray.Engine;

namespace Tidefray.Game.Scenery;

/// <summary>Keeps a particle system moving while the game is paused, by advancing it on real time.</summary>
public class UnscaledTimeParticle : Behaviour
{
    public ParticleSystem? par;

    protected override void Start() => par = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (Time.TimeScale < 0.01f && par != null) par.Simulate(Time.UnscaledDeltaTime, true, false);
    }
}
