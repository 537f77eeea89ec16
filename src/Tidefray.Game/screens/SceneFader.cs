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

    /// <summary>How long the doors stay shut before the scene loads: the leave-run step and the way back from the gallery.</summary>
    public const float LeaveRunSeconds = 1f;

    /// <summary>The trip to the shop and back keeps the doors shut longer.</summary>
    public const float ShopSeconds = 2f;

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

    /// <summary>True while the running overlay is changing the scene.</summary>
    public static bool AnyBusy => Find() is { IsBusy: true };

    /// <summary>
    /// Closes the overlay, waits <paramref name="waitSeconds"/> (real time, so a paused game can leave), runs
    /// <paramref name="beforeLoad"/>, loads the scene at the end of that frame and opens the overlay at the first
    /// physics step that finds the new scene active. Without an overlay the scene loads at once.
    /// </summary>
    public static void LeaveTo(string scene, Action? beforeLoad = null, float waitSeconds = LeaveRunSeconds)
    {
        var fader = Find();
        if (fader == null)
        {
            beforeLoad?.Invoke();
            SceneManager.LoadScene(scene);
            return;
        }
        fader.FadeTo(scene, beforeLoad, waitSeconds);
    }

    /// <summary>The same change of scene on this overlay; false (and nothing done) while another one runs.</summary>
    public bool FadeTo(string scene, Action? beforeLoad = null, float waitSeconds = LeaveRunSeconds)
    {
        if (_busy) return false;
        _busy = true;
        StartCoroutine(LeaveRoutine(scene, beforeLoad, float.IsFinite(waitSeconds) ? Math.Max(0f, waitSeconds) : LeaveRunSeconds));
        return true;
    }

    /// <summary>
    /// The doors are shut over the whole screen: pictures not baked yet are left out, and the overlay's canvas is
    /// named as the cover (a new scene's first frames may then draw only it).
    /// </summary>
    internal static void CoverScreen(Behaviour overlay)
    {
        RenderHints.ScreenCovered = true;
        RenderHints.CoverOrder = overlay.GetComponent<Canvas>()?.SortingOrder;
    }

    /// <summary>Longest the doors stay shut after a load for the new scene's pictures to bake (real seconds).</summary>
    public const float MaxBakeWaitSeconds = 3f;

    /// <summary>
    /// Behind the closed doors, once the new scene is active: its first frame is drawn (which hints every picture
    /// it shows), then the doors wait until a frame leaves nothing out, up to <see cref="MaxBakeWaitSeconds"/>. Until
    /// then frames leave out what is not baked yet instead of waiting for it (<see cref="RenderHints.ScreenCovered"/>),
    /// so no frame stalls on a scene's bakes; the cover is off before the doors open.
    /// </summary>
    public static IEnumerator WhilePicturesBake()
    {
        RenderHints.ScreenCovered = true;
        yield return WaitForEndOfFrame.Instance;
        float waited = 0f;
        while (RenderHints.PicturesLeftOut > 0 && waited < MaxBakeWaitSeconds)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        RenderHints.ScreenCovered = false;
        RenderHints.CoverOrder = null;
    }

    private IEnumerator LeaveRoutine(string scene, Action? beforeLoad, float waitSeconds)
    {
        _busy = true;
        var doors = Doors;
        if (doors != null)
        {
            doors.ResetTrigger("Out");
            doors.SetTrigger("In");
        }
        FXSound.PlayOneShot(FXSound.THIS?.openCloseDoor, 1);
        yield return new WaitForSecondsRealtime(waitSeconds);
        beforeLoad?.Invoke();
        CoverScreen(this);
        SceneManager.LoadScene(scene);
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (SceneManager.ActiveScene.Name == scene) break;
        }
        yield return WhilePicturesBake();
        FXSound.PlayOneShot(FXSound.THIS?.openCloseDoor, 0);
        doors?.SetTrigger("Out");
        _busy = false;
    }
}
