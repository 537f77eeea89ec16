using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The interface objects the world needs, handed over by the canvas builder: the run controller's panels and
/// images and the player's counters. Objects the game finds by name ("Canvas", "Life", "MenuPlayingGame") are
/// found that way and need no entry here.
/// </summary>
public sealed class MainSceneUi
{
    public GameObject? Canvas { get; init; }
    public GameObject? Life { get; init; }
    public GameObject? TutorialObj { get; init; }
    public GameObject? missionCanvas { get; init; }
    public Animator? mainPlayingPanel { get; init; }
    public Image? ImageLevel { get; init; }
    public Image? ImageLevelMain { get; init; }
    public Text? textCoinCollect { get; init; }
    public Text? scorePlayer { get; init; }
}
