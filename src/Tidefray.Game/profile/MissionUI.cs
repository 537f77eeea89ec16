/*
 * Fills the pause screen from the run's mission store whenever it is enabled; nothing refreshes it
 * while it stays open. The public methods are three ways out: ResumeClick lets play go on, Disable
 * only hides the screen and leaves the time scale alone, and HomeClicked hands over to
 * Screens.RunEnd.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Profile;

/// <summary>The pause screen: the level badge and the four missions, with resume and home.</summary>
public class MissionUI : Behaviour
{
    public Text levelTxt;
    public Image levelImg;
    public Image[] missionImg = Array.Empty<Image>();
    public Text[] missionTxt = Array.Empty<Text>();
    public GameObject[] missionSkips = Array.Empty<GameObject>();
    private bool isClickButton;
    public GameObject PauseObj;

    protected override void OnEnable()
    {
        var store = ReadWriteTextMission.THIS;
        var lm = LevelManager.THIS;
        if (levelTxt != null) levelTxt.Content = "LEVEL " + PlayerPrefs.GetInt("LevelMission").ToString(CultureInfo.InvariantCulture);
        if (store == null) return;
        // Levels count from 1 and sprites from 0: level 1 takes sprite 0, while level 0 gives -1
        // and leaves the badge as it was.
        int badge = store.currentLevelMission - 1;
        if (levelImg != null && lm != null && badge >= 0 && badge < lm.missionLevelSmall.Length)
        {
            levelImg.Sprite = lm.missionLevelSmall[badge];
            levelImg.SetNativeSize();
        }
        // The store holds four slots, so extra images are ignored.
        for (int k = 0; k < missionImg.Length && k < 4; k++)
        {
            int code = store.orderMissions[k];
            bool done = store.isCompleteMissions[k] != 0;
            // Both tables are indexed by the mission code itself, not the slot: code 9 takes
            // element 9.
            var table = done ? lm?.missionsComPlete : lm?.missions;
            if (missionImg[k] != null && table is not null && code >= 0 && code < table.Length) missionImg[k].Sprite = table[code];
            if (k < missionSkips.Length && missionSkips[k] != null) missionSkips[k].SetActive(!done);
            if (k < missionTxt.Length && missionTxt[k] != null) missionTxt[k].Content = store.infomationMission[k] ?? "";
        }
    }

    public void ResumeClick()
    {
        MenuPlayingGame.checkPaused = 0;
        FXSound.Play(FXSound.THIS?.buttonClose);
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }

    public void Disable()
    {
        FXSound.Play(FXSound.THIS?.buttonClose);
        GameObject.SetActive(false);
    }

    /// <summary>Home: the run ends here as a death would end it (coins banked, then missions or the start screen).</summary>
    public void HomeClicked()
    {
        // Nothing resets this flag, so a second press cannot finish the run twice.
        if (isClickButton) return;
        isClickButton = true;
        FXSound.Play(FXSound.THIS?.buttonClose);
        PauseObj?.SetActive(false);
        GameObject.SetActive(false);
        Screens.RunEnd.Finish();
    }
}
