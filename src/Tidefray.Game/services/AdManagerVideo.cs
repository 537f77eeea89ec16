using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Services;

/// <summary>
/// The older video facade (free-coin event, more-games button): a finished video pays 50 coins, or, after a
/// second chance was bought with a video, revives the player. One instance lives for the whole program.
/// </summary>
public class AdManagerVideo : Behaviour
{
    public static AdManagerVideo? ads;

    public string gameID = AdSettings.GameId;

    /// <summary>The facade, created with its object when a scene did not place one.</summary>
    public static AdManagerVideo Ensure()
    {
        if (ads != null) return ads;
        return new GameObject("AdManagerVideo").AddComponent<AdManagerVideo>();
    }

    protected override void Awake()
    {
        if (ads != null && ads != this)
        {
            Destroy(GameObject);
            return;
        }
        AdServices.Video.Initialize(gameID);
        ads = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ads == this) ads = null;
    }

    public void ShowAd(string zone)
    {
        zone ??= "";
        var service = AdServices.Video;
        if (!service.IsReady(zone)) return;
        service.Show(zone, rewarded: zone.Length > 0, HandleShowResult);
    }

    private void HandleShowResult(ShowResult result)
    {
        AdServices.Video.Initialize(gameID);
        if (result != ShowResult.Finished)
        {
            Log.Write("The video was not watched to the end: " + result.ToString().ToLowerInvariant());
            return;
        }
        if (BuyLife.BuyLifeWatchAds)
        {
            var panel = FindObjectOfType<BuyLife>();
            if (panel != null)
            {
                panel.UseVideoADSCallBack();
                return;
            }
            // No second-chance panel to revive on: the flag would make a later coin revival free. Pay the video instead.
            Log.Write("No second-chance panel for the video revival; the video pays its coins");
            BuyLife.BuyLifeWatchAds = false;
        }
        if (DataManager.Instance != null) DataManager.Instance.RewardCoins();
        else
        {
            PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + 50f);
            PlayerPrefs.Save();
        }
    }
}
