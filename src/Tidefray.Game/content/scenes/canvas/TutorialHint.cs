using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>The tutorial overlay (swipe hints) stays up on the start screen and for the first seconds of the run.</summary>
public sealed class TutorialHint : Behaviour
{
    public float runSeconds = 6f;
    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm == null || !lm.startingGame) return;
        _shown += Time.DeltaTime;
        if (_shown >= runSeconds) GameObject.SetActive(false);
    }
}
