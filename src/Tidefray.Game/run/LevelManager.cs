using Tidefray.Engine;
using System.Collections;
using System.Globalization;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Run;

/// <summary>
/// The run controller: the phase clock and the phase table (intro, then nine stages of interlude and fight),
/// banking of the run's coins, the stage-reached mission events, the lives row and the all-stages ending.
/// It sits on the main camera's object.
/// </summary>
public partial class LevelManager : Behaviour
{
    public static LevelManager? THIS;
    public static bool checkend;
    public static int checkClearAllStages;

    public GameState gameState;
    public int level;
    public int checkGameState;
    public float timePlayingGame;
    public float[] timeNextLevel = new float[19];
    public GameObject[] gameMapState = new GameObject[19];
    public bool startingGame;
    public bool touchPlay;
    public bool reloadBoxContain = true;
    public float coinCollected;
    public float coinCollectedPassLevel;
    public int mapCounterDestroyed;

    public GameObject TutorialObj;
    public GameObject boxContain;
    public GameObject weather;
    public GameObject missionCanvas;
    public Animator mainPlayingPanel;
    public Image ImageLevel;
    public Image ImageLevelMain;
    public GameObject setUpGunCanvas;

    public Sprite[] missions = Array.Empty<Sprite>();
    public Sprite[] missionsComPlete = Array.Empty<Sprite>();
    public Sprite[] missionsLevel = Array.Empty<Sprite>();
    public Sprite[] missionLevelSmall = Array.Empty<Sprite>();
    public Sprite[] avatarBoat = Array.Empty<Sprite>();
    public Sprite[] gunSprites = Array.Empty<Sprite>();
    public Sprite[] gunTypeSprite = Array.Empty<Sprite>();

    /// <summary>Last stage's fight count: nine stages, two transitions each.</summary>
    public const int LastCheckGameState = 18;

    protected override void Awake()
    {
        Screens.RunEnd.Reset();
        checkend = false;
        checkClearAllStages = 0;
        THIS = this;
        level = 0;
        gameState = GameState.PrepareGame;
        EnableCamera();
        SetBoxColliderOnCamera();
        if (!_poolsBuilt) CreateObjectPooling();
        var canvas = GameObject.Find("Canvas");
        if (canvas != null && canvas.Transform.ChildCount > 4) setUpGunCanvas = canvas.Transform.GetChild(4).GameObject;
        coinCollectedPassLevel = coinCollected = 0f;
        ResetSpawnerFlags();
    }

    protected override void Start()
    {
        var store = ReadWriteTextMission.THIS;
        if (store != null)
        {
            int i = store.currentLevelMission - 1;
            if (i >= 0 && i < missionLevelSmall.Length)
            {
                if (ImageLevel != null) ImageLevel.Sprite = missionLevelSmall[i];
                if (ImageLevelMain != null) ImageLevelMain.Sprite = missionLevelSmall[i];
            }
        }
        // The run's energetic track is track 0; the player asks for the same one, so the order of starts does not matter.
        Music.THIS?.PlayTrack(0);
        checkend = false;
        // Decided now: touch-to-play raises the counter, and a quick press must not cost a new player the hints.
        var data = DataManager.Instance;
        _newPlayer = data != null && data.CheckTutorial <= 0;
        Invoke(nameof(ShowTut), 1.5f);
    }

    /// <summary>Half-height of the camera from the window's aspect ratio (the same table in every scene).</summary>
    public static float HalfHeightFor(int width, int height) => AspectCamera.HalfHeightFor(width, height);

    public void EnableCamera()
    {
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam != null) cam.OrthographicSize = HalfHeightFor(Screen.Width, Screen.Height);
    }

    /// <summary>Solid walls at the right, left and bottom screen edges that keep the boat on screen.</summary>
    public void SetBoxColliderOnCamera()
    {
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam == null) return;
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        _walls[0] = MakeWall(cam, "RightPrevent", RightEdge, new Vector3(1f, 8f, 1f), 0f);
        _walls[1] = MakeWall(cam, "LeftPrevent", LeftEdge, new Vector3(1f, 8f, 1f), 0f);
        _walls[2] = MakeWall(cam, "BottomPrevent", BottomEdge, new Vector3(0.5f, 13f, 1f), 90f);
    }

    private readonly GameObject?[] _walls = new GameObject?[3];
    private int _fittedWidth, _fittedHeight;

    private static Vector3 RightEdge => new(Screen.Width, Screen.Height / 2, 0f);
    private static Vector3 LeftEdge => new(0f, Screen.Height / 2, 0f);
    private static Vector3 BottomEdge => new(Screen.Width / 2, 0f, 0f);

    private GameObject MakeWall(Camera cam, string name, Vector3 screenPoint, Vector3 scale, float turn)
    {
        var world = cam.ScreenToWorldPoint(screenPoint);
        world.Z = 0f;
        var wall = new GameObject(name);
        wall.Layer = GameLayers.Wall;
        wall.Transform.Position = world;
        wall.Transform.LocalScale = scale;
        wall.Transform.Rotation = Quaternion.Euler(0f, 0f, turn);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        wall.Transform.SetParent(Transform, true);
        return wall;
    }

    /// <summary>A window that changed size (a resize, F11): the camera and the edge walls are fitted again.</summary>
    protected override void LateUpdate()
    {
        if (Screen.Width == _fittedWidth && Screen.Height == _fittedHeight) return;
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        EnableCamera();
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam == null) return;
        Vector3[] edges = { RightEdge, LeftEdge, BottomEdge };
        for (int i = 0; i < _walls.Length; i++)
        {
            if (_walls[i] == null) continue;
            var world = cam.ScreenToWorldPoint(edges[i]);
            world.Z = 0f;
            _walls[i]!.Transform.Position = world;
        }
    }

    private bool _newPlayer;

    /// <summary>The swipe hints for a player whose tutorial counter was 0 or less when the scene started.</summary>
    public void ShowTut()
    {
        if (TutorialObj == null) return;
        if (_newPlayer)
        {
            FXSound.Play(FXSound.THIS?.buttonOpen);
            TutorialObj.SetActive(true);
        }
        else TutorialObj.SetActive(false);
    }

    public void TouchPlayGame()
    {
        touchPlay = true;
        var data = DataManager.Instance;
        if (data != null && data.CheckTutorial <= 0) data.AddCheckTutorial(1);
        mainPlayingPanel?.Play("MenuPlayingGame");
    }

    public bool IsHaveEnemy() => GameObject.CountWithTag("Enemy") > 0;

    /// <summary>A piece tagged "Transition" has left the screen.</summary>
    public void OnTransitionPassed()
    {
        if (gameState == GameState.NextState)
        {
            checkGameState += 1;
            gameState = checkGameState % 2 == 1 ? GameState.NextState : GameState.Playing;
        }
        else checkGameState += 1;
    }

    protected override void Update()
    {
        if (reloadBoxContain && !startingGame && boxContain != null && !boxContain.ActiveSelf) boxContain.SetActive(true);
        if (startingGame)
        {
            var player = PlayerController.Intance;
            if ((player != null && player.playerDead) || MenuPlayingGame.checkPaused != 0) return;
            timePlayingGame += Time.DeltaTime;
            int c = checkGameState;
            // A run started at a later stage runs each earlier phase's clock out once its map change is over.
            if (SkippingStages && c == level) timePlayingGame = Math.Max(timePlayingGame, timeNextLevel[level] + Time.DeltaTime);
            float t = timeNextLevel[level];
            if (timePlayingGame > t)
            {
                if (c % 2 == 1) EndInterlude(c);
                else if (c != LastCheckGameState)
                {
                    if (!IsHaveEnemy()) EndFight();
                }
                else if (!IsHaveEnemy() && !checkend)
                {
                    checkend = true;
                    checkClearAllStages = 1;
                    StartCoroutine(AllStagesClears());
                }
            }
            else if (c % 2 == 1 && timePlayingGame > 2f && timePlayingGame < 7f && setUpGunCanvas != null && !setUpGunCanvas.ActiveSelf)
            {
                setUpGunCanvas.SetActive(true);
            }
            if (gameState == GameState.Playing && timePlayingGame < timeNextLevel[level]) RespawnEnemy();
        }
        else if (touchPlay)
        {
            if (boxContain != null)
            {
                var anim = boxContain.GetComponent<Animator>();
                if (anim != null) anim.Enabled = true;
            }
            var canvas = GameObject.Find("Canvas");
            if (canvas != null)
            {
                canvas.Transform.GetChild(2).GameObject.SetActive(false);
                canvas.Transform.GetChild(0).GameObject.SetActive(false);
            }
            touchPlay = false;
        }
    }

    /// <summary>
    /// True while a run started at a later stage ("--stage") passes the stages before it: up to the start of that
    /// stage's interlude (count 2 × stage − 1).
    /// </summary>
    public bool SkippingStages => DevSwitches.StartStage is int s && s > 1 && checkGameState < 2 * s - 1;

    private void EndInterlude(int c)
    {
        // Stages passed on the way to a later start are not reached by the player.
        var store = SkippingStages ? null : ReadWriteTextMission.THIS;
        if (c == 3) store?.CheckMission(1);
        else if (c == 5) store?.CheckMission(11);
        else if (c == 7) store?.CheckMission(12);
        if (level < timeNextLevel.Length - 1) level += 1;
        PrewarmNextMaps();
        gameState = GameState.NextState;
        LoadDataFromLocal(level);
        if (weather != null && c / 2 < weather.Transform.ChildCount) weather.Transform.GetChild(c / 2).GameObject.SetActive(true);
        missionCanvas?.SetActive(true);
    }

    private void EndFight()
    {
        BankCoins();
        if (level < timeNextLevel.Length - 1) level += 1;
        PrewarmNextMaps();
        gameState = GameState.NextState;
        timePlayingGame = 0f;
        if (weather != null)
            for (int i = 0; i < weather.Transform.ChildCount; i++) weather.Transform.GetChild(i).GameObject.SetActive(false);
    }

    // The map set that comes in next gets its pictures ready in the background, so the frame that shows a new
    // stage's scenery does not stop to draw it.
    private void PrewarmNextMaps()
    {
        if (level < gameMapState.Length) SpritePrewarm.Subtree(gameMapState[level]);
    }

    /// <summary>Adds the coins shown on the counter and not yet banked to "CoinCollected", kept at once.</summary>
    public void BankCoins()
    {
        var player = PlayerController.Intance;
        if (player == null || player.textCoinCollect == null) return;
        // A counter that does not hold a number must not take banked coins away again: bank nothing then.
        if (!float.TryParse(player.textCoinCollect.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out float shown)
            || float.IsNaN(shown) || float.IsInfinity(shown))
        {
            Log.Write($"Coin counter \"{player.textCoinCollect.Content}\" is not a coin count; nothing banked");
            return;
        }
        coinCollectedPassLevel = shown - coinCollected;
        coinCollected = shown;
        PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + coinCollectedPassLevel);
        PlayerPrefs.Save();
    }

    public IEnumerator AllStagesClears()
    {
        var canvas = GameObject.Find("Canvas");
        var panel = canvas?.Transform.GetChild(14).GameObject;
        panel?.SetActive(true);
        FXSound.Play(FXSound.THIS?.levelUp);
        yield return new WaitForSeconds(4f);
        panel?.SetActive(false);
        // The coins of the last fight are banked by the run's end like those of every other way out.
        Screens.RunEnd.Finish();
    }

    /// <summary>Redraws the lives row: n lit hearts among children 4 to 7 of "Life".</summary>
    public void ShowLifeCurrent(int lifeCurrent)
    {
        Log.Write("lifeCurrent", lifeCurrent);
        var life = GameObject.Find("Life");
        if (life == null) return;
        var t = life.Transform;
        if (lifeCurrent == 4)
        {
            for (int i = 4; i <= 7; i++) t.GetChild(i).GameObject.SetActive(true);
        }
        else if (lifeCurrent >= 0 && lifeCurrent <= 3)
        {
            for (int i = lifeCurrent + 4; i <= 7; i++) t.GetChild(i).GameObject.SetActive(false);
        }
    }
}
