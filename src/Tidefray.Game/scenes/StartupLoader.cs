using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Opens the overlay on the title, waits a moment, then fades into "MainScene".</summary>
public sealed class StartupLoader : Behaviour
{
    public float holdSeconds = 0.6f;
    public string nextScene = GameScenes.Main;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var fader = SceneFader.Ensure();
        fader.Open();
        yield return new WaitForSecondsRealtime(fader.openSeconds + holdSeconds);
        fader.FadeTo(nextScene);
    }
}
