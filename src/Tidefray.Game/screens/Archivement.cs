using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Screens;

/// <summary>
/// The mission-level screen (Canvas child 7) that closes a run which completed missions: the level badge and
/// the four missions, 100 coins paid for each mission completed in the run as the screen opens, and the continue
/// button. When every mission of the level is done it raises the mission level and plays the level-up show: the
/// next level's badge, its four missions appearing one by one, and at levels 3, 10, 15 and 20 the boat that the
/// new level unlocks. Its waits run on real time: the game may be paused behind it.
/// </summary>
public class Archivement : Behaviour
{
    public const float CoinsPerMission = 100f;

    public Image? avatarLevel;
    public GameObject? nextLevel;
    public Image?[] missionImage = new Image?[4];
    public Text?[] missionText = new Text?[4];
    public Text? levelText;
    private bool isClicked;
    public GameObject?[] particleGetIt = new GameObject?[4];
    public GameObject? buttonNext;
    private bool loadScene;
    public GameObject?[] effectCollected = new GameObject?[4];
    private Color colorNormal = Color.White;
    public GameObject? unlockPanel;
    public GameObject? boatObj;
    public GameObject? particleUnLock;
    public Sprite?[] boatUnlockSprite = new Sprite?[4];
    public string[] txtBoat = new string[4];
    public Image? ImgBoatUnlock;
    public Text? txtBoatUnlock;

    /// <summary>The coin balance on the screen: it counts up as each mission's "+100" lands on it.</summary>
    public Text? coinTotal;
    /// <summary>The run's score and the best score.</summary>
    public Text? scoreText;
    public Text? bestText;
    /// <summary>Per slot: the tick of a done mission, and the progress ("k/T") of an open one.</summary>
    public GameObject?[] tickMark = new GameObject?[4];
    public Text?[] progressText = new Text?[4];
    /// <summary>The "+100" that flies from a mission completed in this run to the coin balance.</summary>
    public RectTransform? flyingReward;

    /// <summary>Seconds (real time) a "+100" takes to reach the coin balance.</summary>
    public const float FlySeconds = 0.6f;

    private float _shownCoins;
    private bool _celebrating;

    /// <summary>True while the completed missions' rewards fly to the coin balance.</summary>
    public bool IsCelebrating => _celebrating;

    private static readonly int[] BoatLevels = { 3, 10, 15, 20 };

    /// <summary>True while the level-up procedure or its show runs.</summary>
    public bool IsLevelUpRunning { get; private set; }

    public static bool isHaveBoatUnlock(int level) => Array.IndexOf(BoatLevels, level) >= 0;

    /// <summary>The boat announced at a new mission level (0 to 3), or -1.</summary>
    public static int BoatUnlock(int level) => Array.IndexOf(BoatLevels, level);

    protected override void OnEnable()
    {
        var store = ReadWriteTextMission.THIS;
        int level = PlayerPrefs.GetInt("LevelMission");
        if (avatarLevel != null) avatarLevel.Sprite = Badge(level - 1);
        loadScene = false;
        if (missionImage.Length > 0 && missionImage[0] != null) colorNormal = missionImage[0]!.Color;
        SetNextBadge(store != null ? store.currentLevelMission : level);
        if (levelText != null) levelText.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        _shownCoins = PlayerPrefs.GetFloat("CoinCollected");
        ShowScores();
        if (store != null)
        {
            for (int k = 0; k < missionImage.Length && k < 4; k++)
            {
                int code = store.orderMissions[k];
                bool done = store.isCompleteMissions[k] != 0;
                if (missionImage[k] != null) missionImage[k]!.Sprite = MissionIcon(code, done);
                if (k < missionText.Length && missionText[k] != null) missionText[k]!.Content = store.infomationMission[k] ?? "";
                ShowSlotState(k, done, store.ProgressOf(k), store.numberCompletes[k]);
                // Only the missions completed in this run glow.
                var highlight = Highlight(k);
                if (highlight != null) highlight.Enabled = store.numberMissionComplete.Contains(k);
                if (k < effectCollected.Length) effectCollected[k]?.SetActive(false);
            }
            foreach (int i in store.numberMissionComplete)
            {
                FXSound.PlayRandom(FXSound.THIS?.coinPickup);
                if (i < missionImage.Length && missionImage[i] != null) missionImage[i]!.Color = colorNormal;
                // Paid and kept at once; the show below only counts it up on the screen.
                PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + CoinsPerMission);
                PlayerPrefs.Save();
            }
            if (store.numberMissionComplete.Count > 0) StartCoroutine(Celebrate(store.numberMissionComplete.ToArray()));
        }
        if (coinTotal != null) coinTotal.Content = NGameData.Balance(_shownCoins);
        GetItButton()?.SetActive(false);

        // The level rises only through the level-up procedure, which nothing else starts: run it now when the
        // whole level is done. The coins of the missions were paid just above, so it pays nothing again.
        if (store != null && AllDone(store) && !isClicked)
        {
            buttonNext?.SetActive(false);
            StartCoroutine(LevelUp(pay: false));
        }
        else buttonNext?.SetActive(true);
    }

    private void ShowScores()
    {
        var player = PlayerController.Intance;
        int best = PlayerPrefs.GetInt("BESTSCORE");
        if (player != null && player.scoreIntNew > best) best = player.scoreIntNew;
        if (scoreText != null)
        {
            // Opened at start-up for a level left complete, there is no run to score.
            scoreText.GameObject.SetActive(player != null && LevelManager.THIS is { startingGame: true });
            scoreText.Content = "SCORE " + (player != null ? player.scoreIntNew : 0).ToString(CultureInfo.InvariantCulture);
        }
        if (bestText != null) bestText.Content = "BEST " + best.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowSlotState(int k, bool done, int progress, int target)
    {
        if (k < tickMark.Length) tickMark[k]?.SetActive(done);
        if (k < progressText.Length && progressText[k] is { } text)
        {
            text.GameObject.SetActive(!done);
            text.Content = string.Create(CultureInfo.InvariantCulture, $"{Math.Min(progress, target)}/{target}");
        }
    }

    /// <summary>One after another, each mission completed in the run bursts and sends "+100" to the coin balance.</summary>
    private IEnumerator Celebrate(int[] slots)
    {
        _celebrating = true;
        yield return WaitForRealSeconds(0.45f); // the card grows in first
        foreach (int i in slots)
        {
            if (i < particleGetIt.Length) particleGetIt[i]?.SetActive(true);
            var from = i < effectCollected.Length && effectCollected[i] != null ? effectCollected[i]!.Transform.Position : Transform.Position;
            if (flyingReward != null && coinTotal != null)
            {
                var to = coinTotal.Transform.Position;
                flyingReward.GameObject.SetActive(true);
                float start = Time.RealtimeSinceStartup;
                while (true)
                {
                    float t = Math.Min(1f, (Time.RealtimeSinceStartup - start) / FlySeconds);
                    float eased = 1f - (1f - t) * (1f - t);
                    flyingReward.Transform.Position = Vector3.Lerp(from, to, eased) + new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.6f, 0f);
                    if (t >= 1f) break;
                    yield return null;
                }
                flyingReward.GameObject.SetActive(false);
            }
            _shownCoins += CoinsPerMission;
            if (coinTotal != null) coinTotal.Content = NGameData.Balance(_shownCoins);
            FXSound.Play(FXSound.THIS?.bling);
            if (i < effectCollected.Length) effectCollected[i]?.SetActive(true);
            if (i < particleGetIt.Length) particleGetIt[i]?.SetActive(false);
            yield return WaitForRealSeconds(0.15f);
        }
        _celebrating = false;
    }

    private static bool AllDone(ReadWriteTextMission store)
    {
        if (store.IsFinalLevel) return false; // the final level shows its set as done but never rises
        for (int k = 0; k < 4; k++) if (store.isCompleteMissions[k] == 0) return false;
        return true;
    }

    /// <summary>The continue button: leaves the run, once.</summary>
    public void CloseMenu()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        if (loadScene) return;
        loadScene = true;
        MenuPlayingGame.checkPaused = 0;
        if (PlayerController.Intance != null) PlayerController.Intance.StartLeaveRun();
        else SceneFader.LeaveTo("MainScene");
        Time.TimeScale = 1f;
    }

    public void GetIt() => FXSound.Play(FXSound.THIS?.buttonOpen);

    /// <summary>The level-up procedure: pays the missions of the run, then raises the level when all four are done.</summary>
    public IEnumerator GetItWait() => LevelUp(pay: true);

    public static IEnumerator WaitForRealSeconds(float time)
    {
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup < start + time) yield return null;
    }

    private IEnumerator LevelUp(bool pay)
    {
        if (isClicked) yield break;
        isClicked = true;
        IsLevelUpRunning = true;
        var store = ReadWriteTextMission.THIS;
        if (store == null)
        {
            Finish();
            yield break;
        }
        while (_celebrating) yield return null;
        // Opened with the level already complete, the rewards were paid and shown as the screen opened.
        var marks = pay ? store.numberMissionComplete : new List<int>();
        foreach (int i in marks.ToArray())
        {
            if (pay) FXSound.PlayRandom(FXSound.THIS?.coinPickup);
            if (i < effectCollected.Length) effectCollected[i]?.SetActive(true);
            var highlight = Highlight(i);
            if (highlight != null) highlight.Enabled = false;
            if (i < missionImage.Length && missionImage[i] != null) missionImage[i]!.Color = colorNormal;
            if (pay)
            {
                PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + CoinsPerMission);
                PlayerPrefs.Save();
            }
            yield return WaitForRealSeconds(0.5f);
        }
        yield return WaitForRealSeconds(0.5f);
        if (!AllDone(store))
        {
            Finish();
            yield break;
        }
        int b = PlayerPrefs.GetInt("LevelMission");
        PlayerPrefs.SetInt("LevelMission", b + 1);
        PlayerPrefs.Save();
        SetNextBadge(b + 1);
        nextLevel?.SetActive(true);
        if (avatarLevel != null) avatarLevel.Sprite = Badge(b);
        if (levelText != null) levelText.Content = "LEVEL " + (b + 1).ToString(CultureInfo.InvariantCulture);
        yield return LevelUpShow(store);
    }

    private IEnumerator LevelUpShow(ReadWriteTextMission store)
    {
        int level = PlayerPrefs.GetInt("LevelMission");
        if (!store.LoadDataFromLocal(level))
        {
            // The level has risen but its missions cannot be shown: let the player go on.
            Finish();
            yield break;
        }
        yield return WaitForRealSeconds(1f);
        for (int i = 0; i < particleGetIt.Length; i++)
        {
            particleGetIt[i]?.SetActive(true);
            yield return WaitForRealSeconds(0.5f);
            if (i < 4)
            {
                if (i < effectCollected.Length) effectCollected[i]?.SetActive(false);
                if (i < missionImage.Length && missionImage[i] != null) missionImage[i]!.Sprite = MissionIcon(store.orderMissions[i], store.isCompleteMissions[i] != 0);
                if (i < missionText.Length && missionText[i] != null) missionText[i]!.Content = store.infomationMission[i] ?? "";
                ShowSlotState(i, store.isCompleteMissions[i] != 0, 0, store.numberCompletes[i]);
                var glow = Highlight(i);
                if (glow != null) glow.Enabled = false;
            }
            if (levelText != null) levelText.Content = "LEVEL " + PlayerPrefs.GetInt("LevelMission").ToString(CultureInfo.InvariantCulture);
            FXSound.Play(FXSound.THIS?.levelUp);
            yield return WaitForRealSeconds(0.5f);
        }
        yield return BoatAnnouncement();
    }

    private IEnumerator BoatAnnouncement()
    {
        int boat = BoatUnlock(PlayerPrefs.GetInt("LevelMission"));
        if (boat >= 0)
        {
            unlockPanel?.SetActive(true);
            particleUnLock?.SetActive(true);
            boatObj?.SetActive(true);
            if (ImgBoatUnlock != null && boat < boatUnlockSprite.Length) ImgBoatUnlock.Sprite = boatUnlockSprite[boat];
            if (txtBoatUnlock != null && boat < txtBoat.Length) txtBoatUnlock.Content = txtBoat[boat] ?? "";
            yield return WaitForRealSeconds(2f);
            boatObj?.SetActive(false);
            particleUnLock?.SetActive(false);
        }
        Finish();
        unlockPanel?.SetActive(false);
    }

    private void Finish()
    {
        buttonNext?.SetActive(true);
        IsLevelUpRunning = false;
    }

    /// <summary>The object "ButtonGetIt": on this screen (its children wake with it), else in the scene.</summary>
    private GameObject? GetItButton()
    {
        foreach (var t in GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == "ButtonGetIt") return t.GameObject;
        return GameObject.Find("ButtonGetIt");
    }

    private void SetNextBadge(int index)
    {
        var image = nextLevel != null ? nextLevel.GetComponentInChildren<Image>(includeInactive: true) : null;
        if (image != null) image.Sprite = Badge(index);
    }

    private Animator? Highlight(int slot)
    {
        if (Transform.ChildCount == 0) return null;
        var rows = Transform.GetChild(0);
        return slot >= 0 && slot < rows.ChildCount ? rows.GetChild(slot).GameObject.GetComponent<Animator>() : null;
    }

    private static Sprite? Badge(int index)
    {
        var table = LevelManager.THIS != null ? LevelManager.THIS.missionsLevel : null;
        if (table == null || table.Length == 0) return null;
        return table[Math.Clamp(index, 0, table.Length - 1)];
    }

    private static Sprite? MissionIcon(int code, bool done)
    {
        var lm = LevelManager.THIS;
        var table = lm == null ? null : done ? lm.missionsComPlete : lm.missions;
        return table != null && code >= 0 && code < table.Length ? table[code] : null;
    }
}
