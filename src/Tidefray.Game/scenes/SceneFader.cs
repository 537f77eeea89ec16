using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The fade overlay that covers every change of scene. It lives on "NextSceneCanvas", which is kept across loads:
/// <see cref="FadeTo"/> closes the overlay, loads the scene, and opens it again once the new scene is showing.
/// Fades run on unscaled time so that a paused game can still leave.
/// </summary>
public sealed class SceneFader : Behaviour
{
    public const string ObjectName = "NextSceneCanvas";

    public static SceneFader? THIS;

    /// <summary>0 = open (the scene shows), 1 = closed (all covered).</summary>
    public float alpha = 1f;
    public float closeSeconds = 0.35f;
    public float openSeconds = 0.35f;
    public Color color = Color.Hex("#0f1b3d");

    private bool _busy;

    public bool IsBusy => _busy;

    /// <summary>The fader of the running game, made (and kept across loads) on first use; starts closed.</summary>
    public static SceneFader Ensure()
    {
        // Looked up by name in the running world (a static alone could be left over from an earlier world).
        if (GameObject.Find(ObjectName)?.GetComponent<SceneFader>() is { } existing) return existing;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<SceneFader>();
    }

    protected override void Awake()
    {
        THIS = this;
        World.Current.GetOrAddSystem<FadeOverlaySystem>();
    }

    protected override void OnDestroy()
    {
        if (THIS == this) THIS = null;
    }

    /// <summary>Opens the overlay over the scene now showing.</summary>
    public void Open()
    {
        if (_busy) return;
        StartCoroutine(Fade(0f, openSeconds));
    }

    /// <summary>Closes, loads <paramref name="scene"/>, then opens. A second call while one runs is ignored.</summary>
    public void FadeTo(string scene)
    {
        if (_busy) return;
        StartCoroutine(Change(scene));
    }

    private IEnumerator Change(string scene)
    {
        _busy = true;
        yield return Fade(1f, closeSeconds);
        SceneManager.LoadScene(scene);
        yield return null; // the load takes effect at the end of the frame that asked
        _busy = false;
        yield return Fade(0f, openSeconds);
    }

    private IEnumerator Fade(float target, float seconds)
    {
        float from = alpha;
        float t = 0f;
        while (t < seconds)
        {
            t += Time.UnscaledDeltaTime;
            alpha = Mathf.Lerp(from, target, seconds <= 0f ? 1f : t / seconds);
            yield return null;
        }
        alpha = target;
    }
}
