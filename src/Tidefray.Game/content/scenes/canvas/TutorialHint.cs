using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The tutorial overlay (swipe hints): shown for the first seconds of the run. While the start screen shows it
/// stays invisible (the start screen's cards sit where it would, and its how-to-play page says the same).
/// </summary>
public sealed class TutorialHint : Behaviour
{
    public float runSeconds = 6f;
    private float _shown;
    private CanvasGroup? _group;

    protected override void OnEnable()
    {
        _shown = 0f;
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        Apply();
    }

    private void Apply()
    {
        if (_group != null) _group.Alpha = LevelManager.THIS is { touchPlay: true } ? 1f : 0f;
    }

    protected override void Update()
    {
        Apply();
        var lm = LevelManager.THIS;
        if (lm == null || !lm.startingGame) return;
        _shown += Time.DeltaTime;
        if (_shown >= runSeconds) GameObject.SetActive(false);
    }
}
