using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The start screen's wheel button: opens the lucky wheel and carries a small badge while the free turn is ready
/// (checked against the engine's clock twice a second of real time).
/// </summary>
public sealed class LuckyWheelButton : Behaviour
{
    public const float CheckSeconds = 0.5f;
    public UiBadge? badge;
    private float _sinceCheck = float.MaxValue;

    public void Press() => LuckyWheelScreen.Find()?.Open();

    protected override void OnEnable() => _sinceCheck = float.MaxValue;

    protected override void Update()
    {
        _sinceCheck += Time.UnscaledDeltaTime;
        if (_sinceCheck < CheckSeconds) return;
        _sinceCheck = 0f;
        if (badge != null) badge.Count = FortuneWheelManager.IsFreeTurnReady(Clock.UtcNow) ? 1 : 0;
    }
}
