namespace Tidefray.Game.Services;

/// <summary>The display advertising service: interstitials, loaded ahead and shown when loaded.</summary>
public interface IDisplayAdService
{
    /// <summary>Asks for an interstitial to be loaded with the account's unit id.</summary>
    void RequestInterstitial(string unitId);

    bool IsInterstitialLoaded { get; }

    void ShowInterstitial();

    /// <summary>Raised when an interstitial closes.</summary>
    event Action? InterstitialClosed;
}
