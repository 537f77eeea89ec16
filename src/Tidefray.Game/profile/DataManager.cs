using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Profile;

/// <summary>
/// Tutorial and advertising counters with change events, and the coin reward for a watched advert.
/// One instance lives for the whole program.
/// </summary>
public class DataManager : Behaviour
{
    private static readonly object EventGate = new();
    private static Action<int> _checkTutorialUpdated = _ => { };
    private static Action<int> _checkAdsUpdated = _ => { };

    public static DataManager? Instance;

    /// <summary>Raised with the new tutorial counter.</summary>
    public static event Action<int> CheckTutorialUpdated
    {
        add { lock (EventGate) _checkTutorialUpdated += value; }
        remove { lock (EventGate) _checkTutorialUpdated = (_checkTutorialUpdated - value) ?? (_ => { }); }
    }

    /// <summary>Raised with the new value after a change of the ad counter or the free-ad number.</summary>
    public static event Action<int> CheckAdsUpdated
    {
        add { lock (EventGate) _checkAdsUpdated += value; }
        remove { lock (EventGate) _checkAdsUpdated = (_checkAdsUpdated - value) ?? (_ => { }); }
    }

    /// <summary>Default of "TutNum"; must stay 0 or less so that a new player gets the first-run profile.</summary>
    public int initialCheckTutorial;
    private int _checkTut;
    public int initialCheckAds;
    private int _checkAds;
    public int initialIsFreeAds = 10;
    private int _ifFreeAds;

    public int CheckTutorial => _checkTut;
    public int CheckAds => _checkAds;
    public int FreeAdNumber => _ifFreeAds;

    protected override void OnEnable()
    {
        if (Instance == null)
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        ResetCheckTut();
        ResetCheckAds();
        ResetCheckIsFreeAds();
    }

    public void AddCheckTutorial(int amount) => SetTutorial(_checkTut + amount);
    public void RemoveCheckTutorial(int amount) => SetTutorial(_checkTut - amount);

    private void SetTutorial(int value)
    {
        _checkTut = value;
        PlayerPrefs.SetInt("TutNum", value);
        Raise(_checkTutorialUpdated, value);
    }

    public void AddCheckAds(int amount) => SetAds(_checkAds + amount);
    public void RemoveCheckAds(int amount) => SetAds(_checkAds - amount);

    private void SetAds(int value)
    {
        _checkAds = value;
        PlayerPrefs.SetInt("AdsNum", value);
        Raise(_checkAdsUpdated, value);
    }

    public void AddFreeAdNumber(int amount) => SetFreeAds(_ifFreeAds + amount);
    public void RemoveFreeAdNumber(int amount) => SetFreeAds(_ifFreeAds - amount);

    private void SetFreeAds(int value)
    {
        _ifFreeAds = value;
        PlayerPrefs.SetInt("AdsNumCount", value);
        Raise(_checkAdsUpdated, value);
    }

    public void ResetCheckTut() => _checkTut = PlayerPrefs.GetInt("TutNum", initialCheckTutorial);
    public void ResetCheckAds() => _checkAds = PlayerPrefs.GetInt("AdsNum", initialCheckAds);
    public void ResetCheckIsFreeAds() => _ifFreeAds = PlayerPrefs.GetInt("AdsNumCount", initialIsFreeAds);

    /// <summary>The reward of a watched video: 50 coins, kept at once.</summary>
    public void RewardCoins()
    {
        FXSound.PlayOneShot(FXSound.THIS?.coinPickup, 0);
        PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + 50f);
        PlayerPrefs.Save();
    }

    private static void Raise(Action<int> handler, int value)
    {
        Action<int> h;
        lock (EventGate) h = handler;
        h(value);
    }
}
