using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Fades a sprite in when its object is switched on (a new stage's sky over the old one).</summary>
public sealed class FadeInOnEnable : Behaviour
{
    public float seconds = 1.5f;
    private float _t;
    private SpriteRenderer? _sprite;

    protected override void OnEnable()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _t = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_t >= seconds) return;
        _t += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_sprite == null) return;
        _sprite.Color = _sprite.Color.WithAlpha(Mathf.Clamp01(_t / seconds));
    }
}
