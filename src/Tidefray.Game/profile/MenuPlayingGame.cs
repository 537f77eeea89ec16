/*
 * Fills the four mission slots of the run's display from ReadWriteTextMission.THIS in Start, and
 * freezes the game when pause is pressed. A finished mission gets its done icon, an open one its
 * icon and a zero count; the public setters take the same slot numbers, 1 to 4, for later updates.
 * The store must be filled before Start runs, since this class reads it only then.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;

namespace Tidefray.Game.Profile;

/// <summary>The run's head-up mission row (icons and "k/T" counters), the level label and the pause button.</summary>
public class MenuPlayingGame : Behaviour
{
    public static MenuPlayingGame? THIS;

    /// <summary>1 while the pause button holds the game, else 0.</summary>
    public static int checkPaused;

    public Image mission1, mission2, mission3, mission4;
    public Text ms1Text, ms2Text, ms3Text, ms4Text;
    public Text levelText;
    public GameObject canvasMissionUI;

    protected override void Awake()
    {
        // The field is static and outlives the scene, so a pause left by an earlier run is cleared
        // here.
        checkPaused = 0;
        THIS = this;
        if (levelText != null) levelText.Content = "LEVEL " + PlayerPrefs.GetInt("LevelMission").ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (levelText != null) levelText.Content = "LEVEL " + PlayerPrefs.GetInt("LevelMission").ToString(CultureInfo.InvariantCulture);
        var store = ReadWriteTextMission.THIS;
        if (store == null) return;
        for (int slot = 1; slot <= 4; slot++)
        {
            int code = store.orderMissions[slot - 1];
            if (store.isCompleteMissions[slot - 1] != 0) ShowDone(slot, code);
            else
            {
                SetIcon(slot, Icon(LevelManager.THIS?.missions, code));
                SetProgressText(slot, "0/" + store.numberCompletes[slot - 1].ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// A missing table or a code outside it gives null, which SetIcon takes as "keep the present
    /// picture".
    /// </summary>
    private static Sprite? Icon(Sprite[]? table, int code) => table is not null && code >= 0 && code < table.Length ? table[code] : null;

    /// <summary>
    /// A slot outside 1 to 4 gives null, and the setters then do nothing.
    /// </summary>
    private Image? ImageOf(int slot) => slot switch { 1 => mission1, 2 => mission2, 3 => mission3, 4 => mission4, _ => null };
    private Text? TextOf(int slot) => slot switch { 1 => ms1Text, 2 => ms2Text, 3 => ms3Text, 4 => ms4Text, _ => null };

    public void SetIcon(int slot, Sprite? sprite)
    {
        var image = ImageOf(slot);
        if (image != null && sprite is not null) image.Sprite = sprite;
    }

    public void SetProgressText(int slot, string text)
    {
        var t = TextOf(slot);
        if (t != null) t.Content = text;
    }

    /// <summary>A done mission: its done icon and no counter.</summary>
    public void ShowDone(int slot, int code)
    {
        SetIcon(slot, Icon(LevelManager.THIS?.missionsComPlete, code));
        SetProgressText(slot, "");
    }

    public void PauseClicked()
    {
        checkPaused = 1;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        // Stops scaled time only; resuming means restoring this as well as checkPaused.
        Time.TimeScale = 0f;
        canvasMissionUI?.SetActive(true);
    }
}
