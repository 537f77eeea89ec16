using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Screens;

/// <summary>
/// The start screen's loadout and its way to the shops: the chosen boat, the pistol and the four special weapons
/// with their stars, the WEAPONS and BOATS buttons (one trip to "ShopScene" through the fade overlay, on the page
/// stored in "ChooseStore"), the gear that opens the side menu, and the other-games links.
/// </summary>
public class MenuChooseItem : Behaviour
{
    public const string ShopScene = Scenes.GameScenes.Shop;

    public Image avatarPlayer;
    public Image boat;
    public Text boatName;
    public Image[] guns = Array.Empty<Image>();
    public Image[] starGunNormal = Array.Empty<Image>();
    public Image[] starGun1 = Array.Empty<Image>();
    public Image[] starGun2 = Array.Empty<Image>();
    public Image[] starGun3 = Array.Empty<Image>();
    public Image[] starGun4 = Array.Empty<Image>();
    public Text levelText;
    public GameObject canvasSetUp;
    public Sprite? starLit;
    public Sprite? starEmpty;
    public string[] boatNames = BoatLocks.Names;

    /// <summary>The store pages of two other games of ours (settings; empty opens nothing and hides the button).</summary>
    public static string OtherGameOneUrl = "";
    public static string OtherGameTwoUrl = "";

    private bool upgradeClick;

    /// <summary>True once a shop button has acted (the scene reloads before another can).</summary>
    public bool UpgradeClicked => upgradeClick;

    protected override void Start()
    {
        upgradeClick = false;
        Refresh();
    }

    /// <summary>True once touch-to-play has acted: the start screen hides and its buttons do nothing any more.</summary>
    private bool RunStarting => !GameObject.ActiveInHierarchy || LevelManager.THIS is { touchPlay: true } or { startingGame: true };

    /// <summary>Shows the chosen boat, the weapons and their stars from the profile.</summary>
    public void Refresh()
    {
        var lm = LevelManager.THIS;
        int chosen = ChosenBoat();
        if (boat != null && lm != null && chosen < lm.avatarBoat.Length) boat.Sprite = lm.avatarBoat[chosen];
        if (boatName != null && chosen < boatNames.Length) boatName.Content = boatNames[chosen];
        if (levelText != null) levelText.Content = "LEVEL " + Math.Max(1, PlayerPrefs.GetInt("LevelMission", 1)).ToString(CultureInfo.InvariantCulture);

        // Slot 0 is the pistol; slots 1 to 4 are the special weapons in the weapon table's order.
        var data = GunData.THIS;
        for (int k = 0; k < guns.Length; k++)
        {
            int type = k == 0 ? 0 : (data != null && k - 1 < data.gunType.Length ? data.gunType[k - 1] : k);
            if (guns[k] != null && lm != null && type >= 0 && type < lm.gunSprites.Length) guns[k].Sprite = lm.gunSprites[type];
        }
        ShowStars(starGunNormal, Stars(0));
        var rows = new[] { starGun1, starGun2, starGun3, starGun4 };
        for (int k = 0; k < rows.Length; k++)
        {
            int type = data != null && k < data.gunType.Length ? data.gunType[k] : k + 1;
            ShowStars(rows[k], Stars(type));
        }
    }

    private void ShowStars(Image[] row, int lit)
    {
        for (int i = 0; i < row.Length; i++)
            if (row[i] != null) row[i].Sprite = i < lit ? starLit : starEmpty;
    }

    /// <summary>The stars of weapon <paramref name="weapon"/>, a whole number from 0 to 5.</summary>
    public static int Stars(int weapon) => WeaponStars.Stars(weapon);

    /// <summary>"ChooseBoat", read as 0 when it is out of range or names a boat still locked.</summary>
    public static int ChosenBoat() => BoatLocks.Chosen();

    /// <summary>
    /// A shop button: page 0 weapons, 1 boats. Only the first press counts, and none once a run is starting or a
    /// scene change runs. It stores "ChooseStore", flushes, and closes the doors for the trip to the shop.
    /// </summary>
    public void LoadUpgradeScene(int numberStore)
    {
        if (upgradeClick || RunStarting) return;
        var fader = SceneFader.Find();
        if (fader != null && fader.IsBusy) return;
        if (SceneManager.GetSceneByName(ShopScene) is null)
        {
            Log.Write($"There is no \"{ShopScene}\" to open.");
            FXSound.Play(FXSound.THIS?.buttonClose);
            return;
        }
        upgradeClick = true;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        PlayerPrefs.SetInt("ChooseStore", numberStore == 1 ? 1 : 0);
        PlayerPrefs.Save();
        SceneFader.LeaveTo(ShopScene, null, SceneFader.ShopSeconds);
        CountTutorial();
    }

    /// <summary>The gear: opens the side menu.</summary>
    public void EnableSetUp()
    {
        if (RunStarting || SceneFader.AnyBusy) return;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        if (canvasSetUp != null) canvasSetUp.SetActive(true);
        CountTutorial();
    }

    public void ShowMoreGame() => FXSound.Play(FXSound.THIS?.buttonOpen);

    public void HideMoreGame() => FXSound.Play(FXSound.THIS?.buttonOpen);

    public void OpenOtherGameOne()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        if (OtherGameOneUrl.Length > 0) Application.OpenURL(OtherGameOneUrl);
    }

    public void OpenOtherGameTwo()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        if (OtherGameTwoUrl.Length > 0) Application.OpenURL(OtherGameTwoUrl);
    }

    private static void CountTutorial()
    {
        var data = DataManager.Instance;
        if (data != null && data.CheckTutorial <= 0) data.AddCheckTutorial(1);
    }
}
