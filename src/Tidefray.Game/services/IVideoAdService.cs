namespace Tidefray.Game.Services;

/// <summary>The video advertising service: videos by zone ("" is the service's default zone) with a result.</summary>
public interface IVideoAdService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service with an account id; it then loads a video.</summary>
    void Initialize(string id);

    /// <summary>True when a video of the zone can be shown now.</summary>
    bool IsReady(string zone);

    /// <summary>True while a video is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>Shows a video of the zone; <paramref name="onResult"/> runs once, on the main thread, when it ends.</summary>
    void Show(string zone, bool rewarded, Action<ShowResult> onResult);
}
