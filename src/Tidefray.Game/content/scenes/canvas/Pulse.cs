using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>A gentle breathing scale that calls the eye to a control (real time).</summary>
public sealed class Pulse : Behaviour
{
    public float amount = 0.05f;
    public float period = 1.1f;
    private float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + amount * MathF.Sin(_t * MathF.PI * 2f / period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
