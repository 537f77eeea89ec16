using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The tutorial overlay (swipe hints "SwipeUp" and "SwipeDown") of a new player's first run. It stays invisible
/// while the start screen shows and appears once the run is under way; each hint goes when the player has done
/// what it says (a jump, a dive), and the overlay with the second; while the gunman is down it is hidden. It never takes a touch: a swipe that starts
/// on a hint moves the boat.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    private CanvasGroup? _group;
    private GameObject? _up, _down;
    private bool _playing;

    protected override void OnEnable()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        _up = Transform.Find("SwipeUp")?.GameObject;
        _down = Transform.Find("SwipeDown")?.GameObject;
        _up?.SetActive(true);
        _down?.SetActive(true);
        _playing = false;
        Apply();
    }

    private void Apply()
    {
        var lm = LevelManager.THIS;
        if (lm != null && (lm.touchPlay || lm.startingGame)) _playing = true;
        // Hidden while the gunman is down: the second-chance offer and the end screens come up over the run, and a
        // hint to dive does not belong behind them. A revival brings it back.
        bool down = PlayerController.Intance is { playerDead: true };
        if (_group != null) _group.Alpha = _playing && !down ? 1f : 0f;
    }

    protected override void Update()
    {
        Apply();
        var player = PlayerController.Intance;
        if (!_playing || player == null) return;
        if (player.jumpsThisRun > 0) _up?.SetActive(false);
        if (player.divesThisRun > 0) _down?.SetActive(false);
        if (player.jumpsThisRun > 0 && player.divesThisRun > 0) GameObject.SetActive(false);
    }
}
