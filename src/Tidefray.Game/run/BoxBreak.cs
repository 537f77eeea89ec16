using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Run;

/// <summary>The opening box: its break animation ends the wait for touch-to-play and starts the run.</summary>
public class BoxBreak : Behaviour
{
    /// <summary>The player's boat, shown when the box breaks.</summary>
    public GameObject boat;

    /// <summary>Animation event at the end of the break: debris, sound, HUD, four hearts, and the run starts.</summary>
    public void WhenTouchToScreenStart()
    {
        var debrisTemplate = Resources.Load<Template>("Prefabs/MapGame/BreakBox");
        if (debrisTemplate is not null)
        {
            var debris = Instantiate(debrisTemplate, Transform.Position, Quaternion.Identity);
            Destroy(debris, 1f);
        }
        FXSound.Play(FXSound.THIS?.boxExpolison);
        var canvas = GameObject.Find("Canvas");
        canvas?.Transform.GetChild(1).GameObject.SetActive(true);
        var lm = LevelManager.THIS;
        lm?.ShowLifeCurrent(4);
        boat?.SetActive(true);
        if (lm != null) lm.startingGame = true;
        Application.CollectGarbage();
        GameObject.SetActive(false);
    }

    /// <summary>Animation event on the hit frame.</summary>
    public void PlaySoundShootBox() => FXSound.PlayOneShot(FXSound.THIS?.pistol, 1);
}
