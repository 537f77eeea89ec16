using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Screens;

/// <summary>
/// The start-up loader, on the fade overlay: it keeps the overlay across loads, closes the doors over the
/// start-up scene ("First", with the closing-door sound), loads "MainScene" a second later and, once that scene
/// is the active one, plays the opening-door sound and opens the doors ("Out") at the next physics step. The
/// overlay survives the load, so this task survives it too.
/// </summary>
public class LoadMainScene : Behaviour
{
    public const string NextScene = "MainScene";

    public Animator animconvert;

    /// <summary>True once the doors have been told to open on "MainScene".</summary>
    public bool done;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        animconvert = GetComponentInChildren<Animator>()!;
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        yield return new WaitForSeconds(0.1f);
        animconvert?.SetTrigger("First");
        FXSound.PlayOneShot(FXSound.THIS?.openCloseDoor, 1);
        yield return new WaitForSeconds(1f);
        SceneFader.CoverScreen(this);
        SceneManager.LoadScene(NextScene);
        // The load happens at the end of this frame: wait, physics step by physics step, for the new scene.
        while (SceneManager.ActiveScene.Name != NextScene) yield return WaitForFixedUpdate.Instance;
        yield return SceneFader.WhilePicturesBake();
        FXSound.PlayOneShot(FXSound.THIS?.openCloseDoor, 0);
        yield return WaitForFixedUpdate.Instance;
        animconvert?.SetTrigger("Out");
        done = true;
    }
}
