using Tidefray.Engine;

namespace Tidefray.Game.Services;

/// <summary>
/// The advertising facade the game talks to: rewarded videos (through <see cref="NAdManagerVideo"/>), the
/// display service's interstitials, and a rotated interstitial at most once every <see cref="delayTimeSec"/>
/// seconds. One instance lives for the whole program.
/// </summary>
public class NAdManager : Behaviour
{
    public static NAdManager? Instance;

    public const int _countForAds = 0;
    public int countForAds;
    public DateTime nextAdsTime;
    public int delayTimeSec = 5;
    public bool isRequestBanner;
    public bool isLock;
    public string displayInterID = AdSettings.DisplayInterId;
    public string videoID = AdSettings.VideoId;
    public string displayBannerID = AdSettings.DisplayBannerId;
    public string displayRewardID = AdSettings.DisplayRewardId;
    public string displayNativeID = AdSettings.DisplayNativeId;

    private static readonly int[] ServiceWeights = { 120, 100, 0 };
    private bool _listening;

    /// <summary>The facade, created with its object (kept across scene loads) when a scene did not place one.</summary>
    public static NAdManager Ensure()
    {
        if (Instance != null) return Instance;
        var go = new GameObject("NAdManager");
        var manager = go.AddComponent<NAdManager>();
        manager.Begin();
        return manager;
    }

    protected override void Start() => Begin();

    private void Begin()
    {
        if (Instance == this) return;
        if (Instance != null)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        countForAds = -1;
        var display = AdServices.Display;
        if (!_listening)
        {
            display.InterstitialClosed += RequestNextInterstitial;
            _listening = true;
        }
        display.RequestInterstitial(displayInterID);
        NAdManagerVideo.Instance.Initialize();
    }

    protected override void OnDestroy()
    {
        if (_listening) AdServices.Display.InterstitialClosed -= RequestNextInterstitial;
        if (Instance == this) Instance = null;
    }

    private void RequestNextInterstitial() => AdServices.Display.RequestInterstitial(displayInterID);

    /// <summary>Shows a rewarded video; <paramref name="callback"/> runs only when it was watched to the end.</summary>
    public static void ShowAdRewardVideo(Action callback)
    {
        Ensure();
        NAdManagerVideo.Instance.ShowAdReward(callback);
    }

    /// <summary>True when a rewarded video can be shown now.</summary>
    public static bool IsRewardVideoReady()
    {
        Ensure();
        return AdServices.Video.IsReady("rewardedVideo");
    }

    /// <summary>Shows the display service's interstitial when one is loaded, otherwise asks for one.</summary>
    public static void ShowDisplayInter()
    {
        var display = AdServices.Display;
        if (display.IsInterstitialLoaded) display.ShowInterstitial();
        else
        {
            Log.Write("Interstitial is not ready yet");
            display.RequestInterstitial(Instance != null ? Instance.displayInterID : AdSettings.DisplayInterId);
        }
    }

    public void NShowAds() => ShowAds(false);

    /// <summary>An interstitial from one of the two services, at most once every <see cref="delayTimeSec"/> seconds unless forced.</summary>
    public bool ShowAds(bool force)
    {
        Log.Write("ShowAds");
        countForAds -= 1;
        if (!force)
        {
            if (countForAds < 0) { if (Clock.UtcNow <= nextAdsTime) return false; }
            else return false;
        }
        int service = NRandomWeight.GetRandomWeightedIndex(ServiceWeights);
        if (service == 0) NAdManagerVideo.Instance.ShowAdNormal();
        else if (service == 1) ShowDisplayInter();
        if (!force) countForAds = -1;
        nextAdsTime = Clock.UtcNow.AddSeconds(delayTimeSec);
        return true;
    }
}
