using Tidefray.Engine;
using System.Collections;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Screens;

/// <summary>
/// Runs scene changes from the fade overlay "NextSceneCanvas", which survives loads: tasks started here are
/// not lost with the scene they leave, so the overlay always opens again once the new scene is up.
/// </summary>
public class SceneFader : Behaviour
{
    public const string OverlayName = "NextSceneCanvas";

    /// <summary>The animator of the overlay (doors that close with "In" and open with "Out").</summary>
    public Animator? Doors => GetComponentInChildren<Animator>();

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
        fader.StartCoroutine(fader.LeaveRoutine(scene, beforeLoad));
    }

    private IEnumerator LeaveRoutine(string scene, Action? beforeLoad)
    {
        var doors = Doors;
        doors?.SetTrigger("In");
        yield return new WaitForSeconds(1f);
        beforeLoad?.Invoke();
        SceneManager.LoadScene(scene);
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (SceneManager.ActiveScene.Name == scene)
            {
                doors?.SetTrigger("Out");
                yield break;
            }
        }
    }
}
