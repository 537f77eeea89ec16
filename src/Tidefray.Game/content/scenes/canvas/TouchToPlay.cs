using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The touch-to-play control: the first press (or Enter / Space while the start screen shows) starts the run
/// through the run controller; later presses do nothing.
/// </summary>
public sealed class TouchToPlay : Behaviour
{
    private bool _pressed;

    public bool Pressed => _pressed;

    public void Play()
    {
        if (_pressed) return;
        var lm = LevelManager.THIS;
        if (lm == null) return;
        _pressed = true;
        lm.TouchPlayGame();
        // The start screen played the menu track: the run has its own.
        Framework.Music.THIS?.PlayTrack(0);
    }

    protected override void Update()
    {
        if (_pressed) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space))
            GetComponent<Button>()?.Click();
    }
}
