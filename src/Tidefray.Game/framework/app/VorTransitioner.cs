using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// Changes scene behind a cover: fades the cover in (a fixed 15% of the remaining way per frame, snapping once within
/// 0.01), clears the pools and the Game and UI timers, loads the scene, waits for the loaders added to it, then fades
/// the cover out. It runs on System-space timers, so a scene switch does not stop it, and it only answers to loads
/// it asked for. Its look is the <see cref="cover"/> picture's alpha (a subclass may draw otherwise in <see cref="Render"/>).
/// </summary>
public class VorTransitioner : Behaviour
{
    public const float convergeFactor = 0.15f;

    public FadeType fadeType = FadeType.In;
    public FadeType fadeState = FadeType.In;
    public float fadeProgress;
    public List<VorLoader>? loaderList;
    public int targetSceneId = -1;
    public string targetSceneName = "";

    /// <summary>The object shown while the screen is covered (this object when none is set).</summary>
    public GameObject? coverObject;

    /// <summary>The picture whose alpha follows <see cref="fadeProgress"/>.</summary>
    public Graphic? cover;

    private bool _awaitingLoad;
    private bool _subscribed;
    private VoidDelegate? _fadeStep, _loadCheck, _loadStep;

    private VoidDelegate FadeStepCall => _fadeStep ??= FadeStep;
    private VoidDelegate LoadCheckCall => _loadCheck ??= LoadCheck;
    private VoidDelegate LoadStepCall => _loadStep ??= LoadStep;

    protected override void Awake()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        VorTime.Remove(_fadeStep);
        VorTime.Remove(_loadCheck);
        VorTime.Remove(_loadStep);
    }

    private GameObject Shown => coverObject != null ? coverObject! : GameObject;

    public void AddLoader(VorLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        (loaderList ??= new List<VorLoader>()).Add(loader);
    }

    /// <summary>1 with no loaders, else the mean share of their orders done.</summary>
    public float LoadProgress
    {
        get
        {
            if (loaderList is null || loaderList.Count == 0) return 1f;
            float sum = 0f;
            foreach (var l in loaderList) sum += l.Progress;
            return sum / loaderList.Count;
        }
    }

    // ---- the operations, in their order ----

    /// <summary>Fades to the scene of that build index; an index with no scene is refused before anything is covered.</summary>
    public virtual void FadeToScene(int sceneId)
    {
        if (sceneId < 0 || sceneId >= SceneManager.Registered.Count)
        {
            Log.Write($"Fade Order refused: no scene has build index {sceneId}.");
            return;
        }
        targetSceneId = sceneId;
        targetSceneName = "";
        FadeOut();
    }

    /// <summary>Fades to the named scene; an unknown name is refused before anything is covered.</summary>
    public virtual void FadeToScene(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || SceneManager.GetSceneByName(sceneName) is null)
        {
            Log.Write($"Fade Order refused: there is no scene \"{sceneName}\".");
            return;
        }
        Log.Write("Fade Order " + sceneName);
        targetSceneId = -1;
        targetSceneName = sceneName;
        FadeOut();
    }

    public virtual void SetToIn()
    {
        fadeProgress = 0f;
        Render();
        Shown.SetActive(false);
        fadeState = FadeType.In;
    }

    public virtual void SetToOut()
    {
        fadeProgress = 1f;
        Render();
        Shown.SetActive(true);
        fadeState = FadeType.Out;
    }

    public virtual void FadeIn()
    {
        fadeType = FadeType.In;
        fadeState = FadeType.Transition;
        VorTime.Add(TimeSpaceType.System, FadeStepCall, GameObject, 0f, 0);
    }

    public virtual void FadeOut()
    {
        fadeType = FadeType.Out;
        fadeState = FadeType.Transition;
        VorTime.Add(TimeSpaceType.System, FadeStepCall, GameObject, 0f, 0);
        Shown.SetActive(true);
    }

    public virtual void OnFadedIn()
    {
        Shown.SetActive(false);
        fadeState = FadeType.In;
    }

    public virtual void OnFadedOut()
    {
        VorPool.Clear();
        VorTime.RemoveGameAndUITimers();
        ExecuteSceneSwitch();
        fadeState = FadeType.Out;
    }

    public virtual void ExecuteSceneSwitch()
    {
        loaderList = new List<VorLoader>();
        Log.Write("Scene Switch: " + targetSceneName);
        _awaitingLoad = true;
        if (targetSceneId != -1) SceneManager.LoadScene(targetSceneId);
        else SceneManager.LoadScene(targetSceneName);
        targetSceneId = -1;
        targetSceneName = "";
    }

    /// <summary>The scene it asked for is in: check the loaders every frame.</summary>
    public virtual void OnSceneSwitched() => VorTime.Add(TimeSpaceType.System, LoadCheckCall, GameObject, 0f, 0);

    public virtual void OnLoadUpdate() { }

    public virtual void LoaderIn() => OnLoaderIn();

    public virtual void OnLoaderIn() => VorTime.Add(TimeSpaceType.System, LoadStepCall, GameObject, 0f, 0);

    public virtual void LoaderOut() => OnLoaderOut();

    public virtual void OnLoaderOut() => FadeIn();

    /// <summary>Shows the cover at <see cref="fadeProgress"/>.</summary>
    public virtual void Render()
    {
        if (cover != null) cover!.Color = cover.Color.WithAlpha(fadeProgress);
    }

    // ---- steps ----

    /// <summary>One frame of the fade (public so a test or a subclass can step it by hand).</summary>
    public void FadeStep()
    {
        float target = fadeType == FadeType.In ? 0f : 1f;
        if (fadeProgress != target)
        {
            if (MathF.Abs(target - fadeProgress) < 0.01f) fadeProgress = target;
            else fadeProgress += (target - fadeProgress) * convergeFactor;
        }
        if (fadeProgress == target)
        {
            VorTime.Remove(FadeStepCall);
            if (fadeType == FadeType.Out) OnFadedOut();
            else OnFadedIn();
        }
        Render();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!_awaitingLoad || IsDestroyed) return;
        _awaitingLoad = false;
        OnSceneSwitched();
    }

    private void LoadCheck()
    {
        VorTime.Remove(LoadCheckCall);
        if (LoadProgress >= 1f) FadeIn();
        else LoaderIn();
    }

    private void LoadStep()
    {
        if (LoadProgress >= 1f)
        {
            VorTime.Remove(LoadStepCall);
            LoaderOut();
        }
        OnLoadUpdate();
    }
}
