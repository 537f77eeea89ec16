using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Bobs an object gently up and down in its parent, as something afloat does.</summary>
public sealed class FloatBob : Behaviour
{
    public float amplitude = 0.05f;
    public float period = 2.2f;
    private Vector3 _home;
    private float _t;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Transform.LocalPosition = _home + new Vector3(0f, amplitude * MathF.Sin(_t * MathF.PI * 2f / period), 0f);
    }
}
