using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// What the canvas builder hands to the world builder: the UI objects the run controller and the player are given
/// (the lives row, the badges, the stage-start panel, the HUD animator, the counters, the weapon icon and the
/// ammunition gauge, the coins' target) and the sprite tables the screens read through the run controller.
/// </summary>
public sealed class MainSceneUi
{
    /// <summary>The UI root "Canvas" (camera space: its elements' positions are world positions).</summary>
    public Canvas Canvas;

    /// <summary>"Life": children 0-3 empty hearts, 4-7 lit hearts.</summary>
    public GameObject Life;

    /// <summary>The small mission-level badge in the HUD.</summary>
    public Image ImageLevel;

    /// <summary>The mission-level badge of the main menu.</summary>
    public Image ImageLevelMain;

    /// <summary>The stage-start panel: the mission banner and the stage banner.</summary>
    public GameObject missionCanvas;

    /// <summary>The HUD animator; its state "MenuPlayingGame" slides the HUD in.</summary>
    public Animator mainPlayingPanel;

    /// <summary>The tutorial overlay (swipe hints), hidden until the run controller shows it.</summary>
    public GameObject TutorialObj;

    /// <summary>The run's coin counter text (always a number).</summary>
    public Text textCoinCollect;

    /// <summary>The run's score text.</summary>
    public Text scorePlayer;

    /// <summary>The HUD mission row and pause button holder, the object "MenuPlayingGame".</summary>
    public MenuPlayingGame menuPlayingGame;

    /// <summary>Child 2 of "MenuPlayingGame": the weapon in hand.</summary>
    public Image weaponIcon;

    /// <summary>The ammunition gauge, 0 to 13 in whole steps.</summary>
    public Slider ammoSlider;

    /// <summary>The object tagged "Finish" at the coin icon of the counter: where picked-up coins fly.</summary>
    public GameObject finish;

    /// <summary>"DamageImage": a full-screen red image at alpha 0, flashed when the player is hit.</summary>
    public Image damageImage;

    /// <summary>The big touch-to-play control of the start screen.</summary>
    public Button touchToPlay;

    /// <summary>The pause screen (Canvas child 6).</summary>
    public MissionUI pauseScreen;

    /// <summary>Canvas child 3: the second-chance panel, its coin and video buttons.</summary>
    public GameObject secondChance;
    public Button secondChanceAccept;
    public Button secondChanceVideo;

    /// <summary>Canvas child 4: the weapon-pick panel.</summary>
    public GameObject setUpGunCanvas;

    /// <summary>Canvas child 7: the mission-level screen and its continue button.</summary>
    public GameObject missionLevelScreen;
    public Button missionLevelContinue;

    public Sprite[] missions = Array.Empty<Sprite>();
    public Sprite[] missionsComPlete = Array.Empty<Sprite>();
    public Sprite[] missionsLevel = Array.Empty<Sprite>();
    public Sprite[] missionLevelSmall = Array.Empty<Sprite>();
    public Sprite[] avatarBoat = Array.Empty<Sprite>();
    public Sprite[] gunSprites = Array.Empty<Sprite>();
    public Sprite[] gunTypeSprite = Array.Empty<Sprite>();

    /// <summary>
    /// Gives the run controller the UI references and sprite tables it has not been given yet (the world builder
    /// may set them itself; what it set is kept).
    /// </summary>
    public void ApplyTo(LevelManager lm)
    {
        ArgumentNullException.ThrowIfNull(lm);
        if (lm.TutorialObj == null) lm.TutorialObj = TutorialObj;
        if (lm.missionCanvas == null) lm.missionCanvas = missionCanvas;
        if (lm.mainPlayingPanel == null) lm.mainPlayingPanel = mainPlayingPanel;
        if (lm.ImageLevel == null) lm.ImageLevel = ImageLevel;
        if (lm.ImageLevelMain == null) lm.ImageLevelMain = ImageLevelMain;
        if (lm.missions.Length == 0) lm.missions = missions;
        if (lm.missionsComPlete.Length == 0) lm.missionsComPlete = missionsComPlete;
        if (lm.missionsLevel.Length == 0) lm.missionsLevel = missionsLevel;
        if (lm.missionLevelSmall.Length == 0) lm.missionLevelSmall = missionLevelSmall;
        if (lm.avatarBoat.Length == 0) lm.avatarBoat = avatarBoat;
        if (lm.gunSprites.Length == 0) lm.gunSprites = gunSprites;
        if (lm.gunTypeSprite.Length == 0) lm.gunTypeSprite = gunTypeSprite;
    }
}
