using Tidefray.Engine;
using System.Collections;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Screens;

/// <summary>
/// Runs scene changes from the fade overlay "NextSceneCanvas", which survives loads: tasks started here are
/// not lost with the scene they leave, so the overlay always opens again once the new scene is up. The overlay's
/// animator (doors) closes with "In" (or "First" at start-up) and opens with "Out"; the door sounds go with it.
/// </summary>
public class SceneFader : Behaviour
{
    public const string OverlayName = "NextSceneCanvas";

    private bool _busy;

    /// <summary>The animator of the overlay (doors that close with "In" and open with "Out").</summary>
    public Animator? Doors => GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>True while a change of scene runs.</summary>
    public bool IsBusy => _busy;

    public static SceneFader? Find()
    {
        var overlay = GameObject.Find(OverlayName);
        return overlay == null ? null : overlay.GetComponent<SceneFader>();
    }

    /// <summary>
    /// Closes the overlay, waits a second, runs <paramref name="beforeLoad"/>, loads the scene and opens the
    /// overlay at the first physics step that finds the new scene active. Without an overlay the scene loads at once.
    /// </summary>
    public static void LeaveTo(string scene, Action? beforeLoad = null)
    {
        var fader = Find();
        if (fader == null)
        {
            beforeLoad?.Invoke();
            SceneManager.LoadScene(scene);
            return;
        }
        fader.FadeTo(scene, beforeLoad);
    }

    /// <summary>The same change of scene on this overlay; a second call while one runs is ignored.</summary>
    public void FadeTo(string scene, Action? beforeLoad = null)
    {
        if (_busy) return;
        StartCoroutine(LeaveRoutine(scene, beforeLoad));
    }

    private IEnumerator LeaveRoutine(string scene, Action? beforeLoad)
    {
        _busy = true;
        var doors = Doors;
        if (doors != null)
        {
            doors.ResetTrigger("Out");
            doors.SetTrigger("In");
        }
        FXSound.PlayOneShot(FXSound.THIS?.openCloseDoor, 1);
        yield return new WaitForSeconds(1f);
        beforeLoad?.Invoke();
        SceneManager.LoadScene(scene);
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (SceneManager.ActiveScene.Name == scene) break;
        }
        FXSound.PlayOneShot(FXSound.THIS?.openCloseDoor, 0);
        doors?.SetTrigger("Out");
        _busy = false;
    }
}
