using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Services;

/// <summary>
/// The rewarded-video side of the advertising facade: shows videos of the video service and runs the pending
/// reward callback only when a video was watched to the end. While a video shows the game is frozen.
/// </summary>
public class NAdManagerVideo : Behaviour
{
    private static NAdManagerVideo? _instance;

    public string idAds = "";
    public Action? callBack;

    private bool _freezing;

    /// <summary>The one instance, created on first use on an object of its own that survives scene loads.</summary>
    public static NAdManagerVideo Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var go = new GameObject("NAdManagerVideo");
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<NAdManagerVideo>();
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Initialize()
    {
        idAds = AdSettings.VideoId;
        var service = AdServices.Video;
        if (!service.IsInitialized) service.Initialize(idAds);
    }

    /// <summary>A rewarded video; <paramref name="callback"/> runs when it finishes (not when skipped or failed).</summary>
    public void ShowAdReward(Action callback)
    {
        StartFreeze();
        var service = AdServices.Video;
        if (!service.IsReady("rewardedVideo")) return;
        callBack = callback;
        service.Show("rewardedVideo", rewarded: true, HandleShowResult);
        service.Initialize(idAds);
    }

    /// <summary>A plain video of the service's default zone (the rotated interstitial).</summary>
    public void ShowAdNormal()
    {
        Log.Write("ShowAd Normal");
        StartFreeze();
        var service = AdServices.Video;
        if (!service.IsReady("")) return;
        service.Show("", rewarded: false, HandleNormalResult);
        service.Initialize(idAds);
    }

    private void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Log.Write("The rewarded video was watched to the end");
                var reward = callBack;
                callBack = null;
                reward?.Invoke();
                break;
            case ShowResult.Skipped:
                Log.Write("The rewarded video was skipped");
                break;
            default:
                Log.Write("The rewarded video failed to be shown");
                break;
        }
    }

    private static void HandleNormalResult(ShowResult result) => Log.Write("The video ended: " + result.ToString().ToLowerInvariant());

    /// <summary>
    /// Freezes the game until no video shows. One freeze at a time: a second request while frozen would remember
    /// the frozen time scale and leave the game stopped after the video.
    /// </summary>
    private void StartFreeze()
    {
        if (_freezing) return;
        _freezing = true;
        StartCoroutine(Freeze());
    }

    private IEnumerator Freeze()
    {
        float remembered = Time.TimeScale;
        Time.TimeScale = 0f;
        while (true)
        {
            yield return null;
            if (!AdServices.Video.IsShowing) break;
        }
        Time.TimeScale = remembered;
        _freezing = false;
    }
}
