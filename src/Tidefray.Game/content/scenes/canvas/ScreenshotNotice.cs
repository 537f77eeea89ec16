using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Says "SCREENSHOT SAVED" in a short toast whenever F12 has saved one (on the fade overlay, so in every scene).</summary>
public sealed class ScreenshotNotice : Behaviour
{
    public const string Message = "SCREENSHOT SAVED";

    protected override void OnEnable() => Application.ScreenshotSaved += Show;

    protected override void OnDisable() => Application.ScreenshotSaved -= Show;

    private void Show(string path) => UiToast.Show(Transform, Message, seconds: 1.5f);
}
