/*
 * Adds up unscaled frame time for the turn but takes the pulse straight from the real-time clock.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>The reward window's sunburst: turns slowly and breathes while shown, on real time.</summary>
public class RewardBurstAnimation : Behaviour
{
    public float degreesPerSecond = 30f;
    private float _angle;

    public void ShowStartAnimation() => GameObject.SetActive(true);

    public void HideStartAnimation() => GameObject.SetActive(false);

    protected override void Update()
    {
        // Wraps the angle: 350 plus a step of 15 gives 5.
        _angle = (_angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.Euler(0f, 0f, _angle);
        // Swings between 0.95 and 1.05 about every 2.1 s.
        float s = 1f + 0.05f * MathF.Sin(Time.RealtimeSinceStartup * 3f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
