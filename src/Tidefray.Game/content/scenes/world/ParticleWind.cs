using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Slides a particle emitter sideways and back, so weather seems to blow across the screen.</summary>
public sealed class ParticleWind : Behaviour
{
    public Vector2 push;
    private Vector3 _home;
    private float _t;

    protected override void OnEnable()
    {
        _home = Transform.LocalPosition;
        _t = 0f;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // Emitters sway a little against the push; the particles themselves move by their start speed.
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(_t * 0.4f) * push.X * 0.6f, 0f, 0f);
    }
}
