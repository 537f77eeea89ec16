using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Switches a pooled effect off a while after it was switched on, so the pool gets it back.</summary>
public sealed class AutoDisable : Behaviour
{
    public float seconds = 0.5f;
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_t >= seconds) GameObject.SetActive(false);
    }
}
