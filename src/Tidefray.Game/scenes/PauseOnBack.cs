/*
 * Switches the game between paused and running on each back request while enabled, with SetPaused
 * keeping the flag, the time scale and the banner in step.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>The placeholder scene's answer to Esc / Back: pause (time stands still, a banner shows) or resume.</summary>
public sealed class PauseOnBack : Behaviour
{
    private ScreenText? _banner;

    public bool IsPaused { get; private set; }

    protected override void OnEnable() => Application.BackRequested += Toggle;

    protected override void OnDisable()
    {
        Application.BackRequested -= Toggle;
        // The time scale is global, so leaving while paused would keep scaled time at 0 for
        // whatever runs next.
        if (IsPaused) SetPaused(false);
    }

    public void Toggle() => SetPaused(!IsPaused);

    private void SetPaused(bool paused)
    {
        IsPaused = paused;
        Time.TimeScale = paused ? 0f : 1f;
        // Built on the first pause, then only shown and hidden.
        if (_banner is null)
        {
            _banner = new GameObject("PausedBanner", Transform).AddComponent<ScreenText>();
            _banner.text = "PAUSED";
            _banner.font = GameScenes.DisplayFont;
            _banner.size = 80f;
            _banner.position = new Vector2(640f, 330f);
        }
        _banner.GameObject.SetActive(paused);
        Log.Write(paused ? "Paused" : "Resumed");
    }
}
