using Tidefray.Engine;
using Random = Tidefray.Engine.Random;
using Tidefray.Game.Content.Scenes;

namespace Tidefray.Game.Services;

/// <summary>
/// The game's own advert service, serving both the video and the display side. A video is a full-screen in-game
/// panel about one of the game's features that plays for <see cref="AdSettings.VideoSeconds"/>: it can be skipped
/// after <see cref="AdSettings.SkipAfterSeconds"/> ("skipped") and closed at the end ("finished"); with the adverts
/// switched off or offline every request fails. An interstitial is a smaller panel with a close button. A video
/// or an interstitial is ready <see cref="AdSettings.LoadSeconds"/> after the service was asked for one, and never
/// while one is on screen. Everything runs on real time: the game is frozen while a video plays.
/// </summary>
public sealed class HouseAdvertService : Behaviour, IVideoAdService, IDisplayAdService
{
    public static HouseAdvertService? Current;

    public HouseAdvertPanel? panel;

    private bool _initialized;
    private bool _videoLoaded;
    private float _videoLoadLeft = -1f;
    private bool _interLoaded;
    private float _interLoadLeft = -1f;
    private bool _showingVideo;
    private bool _showingInter;
    private float _elapsed;
    private Action<ShowResult>? _onResult;

    public event Action? InterstitialClosed;

    /// <summary>The service, created with its panels on first use and kept across scene loads.</summary>
    public static HouseAdvertService Ensure()
    {
        if (Current != null) return Current;
        var go = new GameObject("HouseAdverts");
        DontDestroyOnLoad(go);
        return go.AddComponent<HouseAdvertService>();
    }

    protected override void Awake()
    {
        if (Current != null && Current != this)
        {
            Destroy(GameObject);
            return;
        }
        Current = this;
        panel = HouseAdvertBuilder.Build(Transform, this);
        Application.BackInterceptor = TakeBack;
    }

    protected override void OnEnable()
    {
        if (Current == this) Application.BackInterceptor = TakeBack;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (Application.BackInterceptor == TakeBack) Application.BackInterceptor = null;
    }

    /// <summary>
    /// Esc over an advert belongs to the advert, never to the screen under it: it closes a finished video (the
    /// reward is paid as by its close button) or the interstitial; during a video it does nothing.
    /// </summary>
    private bool TakeBack()
    {
        if (_showingVideo)
        {
            Close();
            return true;
        }
        if (_showingInter)
        {
            CloseInterstitial();
            return true;
        }
        return false;
    }

    public bool IsInitialized => _initialized;
    public bool IsShowing => _showingVideo;
    public bool IsInterstitialShowing => _showingInter;

    /// <summary>Seconds the video on screen has played.</summary>
    public float Elapsed => _elapsed;

    public void Initialize(string id)
    {
        if (!_initialized && !AdSettings.Available) Log.Write("House adverts are switched off: no video is loaded");
        _initialized = true;
        LoadVideo();
    }

    /// <summary>Starts loading the next video unless one is loaded, loading or showing (a load missed while off is retried).</summary>
    private void LoadVideo()
    {
        if (_initialized && AdSettings.Available && !_videoLoaded && !_showingVideo && _videoLoadLeft < 0f) _videoLoadLeft = AdSettings.LoadSeconds;
    }

    public bool IsReady(string zone) => AdSettings.Available && _initialized && _videoLoaded && !_showingVideo && !_showingInter;

    public void Show(string zone, bool rewarded, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(zone))
        {
            Log.Write(AdSettings.Available ? "House advert: no video ready" : "House advert: the adverts are switched off");
            onResult(ShowResult.Failed);
            return;
        }
        _videoLoaded = false;
        _showingVideo = true;
        _elapsed = 0f;
        _onResult = onResult;
        panel?.OpenVideo(Random.Range(0, HouseAdvertPanel.FeatureCount), rewarded);
        panel?.ShowProgress(0f, AdSettings.VideoSeconds, canSkip: false, done: false);
    }

    /// <summary>The skip button: ends the video without its reward once skipping is allowed.</summary>
    public void Skip()
    {
        if (!_showingVideo || _elapsed < AdSettings.SkipAfterSeconds || _elapsed >= AdSettings.VideoSeconds) return;
        End(ShowResult.Skipped);
    }

    /// <summary>The close button at the end of the video: it was watched to the end.</summary>
    public void Close()
    {
        if (!_showingVideo || _elapsed < AdSettings.VideoSeconds) return;
        End(ShowResult.Finished);
    }

    private void End(ShowResult result)
    {
        _showingVideo = false;
        panel?.CloseVideo();
        var callback = _onResult;
        _onResult = null;
        Log.Write("House advert: " + result.ToString().ToLowerInvariant());
        callback?.Invoke(result);
    }

    public void RequestInterstitial(string unitId)
    {
        if (!AdSettings.Available) return;
        if (!_interLoaded && _interLoadLeft < 0f) _interLoadLeft = AdSettings.LoadSeconds;
    }

    public bool IsInterstitialLoaded => AdSettings.Available && _interLoaded && !_showingInter && !_showingVideo;

    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded) return;
        _interLoaded = false;
        _showingInter = true;
        panel?.OpenInterstitial(Random.Range(0, HouseAdvertPanel.FeatureCount));
    }

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial()
    {
        if (!_showingInter) return;
        _showingInter = false;
        panel?.CloseInterstitial();
        InterstitialClosed?.Invoke();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        LoadVideo();
        if (_videoLoadLeft >= 0f)
        {
            _videoLoadLeft -= dt;
            if (_videoLoadLeft <= 0f)
            {
                _videoLoadLeft = -1f;
                _videoLoaded = AdSettings.Available;
            }
        }
        if (_interLoadLeft >= 0f)
        {
            _interLoadLeft -= dt;
            if (_interLoadLeft <= 0f)
            {
                _interLoadLeft = -1f;
                _interLoaded = AdSettings.Available;
            }
        }
        if (_showingVideo)
        {
            _elapsed = MathF.Min(_elapsed + dt, AdSettings.VideoSeconds);
            panel?.ShowProgress(_elapsed, AdSettings.VideoSeconds, _elapsed >= AdSettings.SkipAfterSeconds, _elapsed >= AdSettings.VideoSeconds);
        }
    }
}
