using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Runs a radial clock down and round again, so the gallery shows it moving (real time).</summary>
public sealed class ClockSweep : Behaviour
{
    public Image? image;
    public float seconds = 5f;

    protected override void Update()
    {
        if (image == null) return;
        float f = image.FillAmount - Time.UnscaledDeltaTime / seconds;
        image.FillAmount = f <= 0f ? 1f : f;
    }
}
