using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The start screen: the main menu (Canvas child 0: the title, the coin and gem balances, the best score and the
/// last run's coins, the loadout card with the shop buttons, the mission-level card with its badge and the four
/// missions of the level) and the touch-to-play control (Canvas child 2: a big pulsing button; Enter or Space does
/// the same). Both hide at touch-to-play. The corners keep the regions of <see cref="StartScreenSlots"/> free.
/// </summary>
internal static class StartScreenBuilder
{
    /// <summary>Right edge of the top-left group (gear and portrait), for what sits in the top middle.</summary>
    private static float TopLeftEnd => StartScreenSlots.PortraitOffset.X + StartScreenSlots.PortraitSize.X;

    /// <summary>Width of the top-right balances, for what sits in the top middle.</summary>
    private const float BalanceWidth = 200f;
    private const float EdgeMargin = 28f;

    public static GameObject BuildMenu(Transform canvas, MainSceneUi ui)
    {
        var menu = Layer("MainMenu", canvas);

        // The title in the top middle, between the gear and portrait and the balances.
        var titleHolder = Element("TitleHolder", menu.Transform, Top, new Vector2(0f, -8f), new Vector2(380f, 150f));
        var title = Label("Title", titleHolder.Transform, "TIDEFRAY", 104f, Color.Hex("#fff8e7"), Top, Vector2.Zero, new Vector2(380f, 112f));
        title.OutlineWidth = 6f;
        title.ShadowOffset = new Vector2(0f, -7f);
        Label("Tagline", titleHolder.Transform, "GUNS, BOATS AND NINE ROUGH SEAS", 26f, Color.Hex("#ffe680"), Bottom, new Vector2(0f, 6f), new Vector2(380f, 34f));
        var fit = titleHolder.AddComponent<KeepBetween>();
        fit.leftReserve = TopLeftEnd;
        fit.rightReserve = BalanceWidth + EdgeMargin;

        // The balances at the top right: coins over gems (the life bar sits under them).
        var coins = CounterPill("CoinBalance", menu.Transform, ArtSprite("ui/coin"), "0", TopRight, new Vector2(-EdgeMargin, -24f), new Vector2(BalanceWidth, 62f), out _);
        var gems = CounterPill("GemBalance", menu.Transform, ArtSprite("ui/gem"), "0", TopRight, new Vector2(-EdgeMargin, -92f), new Vector2(BalanceWidth, 62f), out _);

        // The best score and the last run's coins, in the middle under the title.
        // Shrunk with the side cards on narrow windows, so it stays between them.
        var scores = Element("Scores", menu.Transform, Top, new Vector2(0f, -170f), new Vector2(280f, 116f));
        scores.AddComponent<ShrinkOnNarrow>();
        var best = Element("BestScore", scores.Transform, Top, Vector2.Zero, new Vector2(280f, 64f));
        var bestImage = best.AddComponent<Image>();
        bestImage.Sprite = HudPill(280f, 64f);
        bestImage.RaycastTarget = false;
        Picture("Icon", best.Transform, ArtSprite("ui/star-lit"), Left, new Vector2(12f, 2f), new Vector2(46f, 46f));
        Label("Caption", best.Transform, "BEST", 26f, Color.Hex("#ffe680"), Left, new Vector2(64f, 3f), new Vector2(70f, 50f), TextAnchor.MiddleLeft);
        var bestText = Label("Value", best.Transform, "0", 40f, Color.White, Right, new Vector2(-22f, 3f), new Vector2(150f, 56f), TextAnchor.MiddleRight);
        var last = Element("LastRun", scores.Transform, Top, new Vector2(0f, -70f), new Vector2(280f, 44f));
        Label("Caption", last.Transform, "LAST RUN", 26f, Color.White, Left, new Vector2(8f, 2f), new Vector2(120f, 40f), TextAnchor.MiddleLeft);
        Picture("Coin", last.Transform, ArtSprite("ui/coin-small"), Left, new Vector2(128f, 0f), new Vector2(34f, 34f));
        var lastText = Label("Value", last.Transform, "+0", 32f, Color.Hex("#ffe680"), Left, new Vector2(168f, 2f), new Vector2(110f, 42f), TextAnchor.MiddleLeft);

        var chooser = BuildLoadout(menu.Transform);
        BuildLevelCard(menu.Transform, ui);
        var panel = menu.GetComponent<MainMenuPanel>()!;
        panel.coinText = coins;

        var balances = menu.AddComponent<Profile.NGameData>();
        balances.coin = coins;
        balances.gem = gems;
        var view = canvas.GameObject.AddComponent<MainMenu>();
        view.score = bestText;
        view.coinCollected = lastText;
        view.yourCashCoin = coins;
        view.yourGems = gems;
        view.avatarBoat = chooser.boat;
        return menu;
    }

    /// <summary>
    /// The loadout card at the left: the chosen boat with its name, the pistol and the four special weapons each
    /// with five stars, and the WEAPONS and BOATS buttons that lead to the shop.
    /// </summary>
    private static MenuChooseItem BuildLoadout(Transform menu)
    {
        const float w = 420f, h = 350f;
        var card = Element("Loadout", menu, TopLeft, new Vector2(24f, -124f), new Vector2(w, h));
        card.AddComponent<ShrinkOnNarrow>();
        var image = card.AddComponent<Image>();
        image.Sprite = Panel(w, h, Color.Hex("#1f4e6e"), 28f);
        image.RaycastTarget = false;
        var chooser = card.AddComponent<MenuChooseItem>();

        Label("BoatCaption", card.Transform, "YOUR BOAT", 26f, Color.Hex("#ffe680"), TopLeft, new Vector2(24f, -18f), new Vector2(200f, 30f), TextAnchor.MiddleLeft);
        chooser.boat = Picture("Boat", card.Transform, ArtSprite("boat/menu/0-dinghy"), TopLeft, new Vector2(16f, -44f), new Vector2(180f, 90f));
        chooser.boatName = Label("BoatName", card.Transform, "DINGHY", 34f, Color.White, TopLeft, new Vector2(210f, -64f), new Vector2(196f, 48f), TextAnchor.MiddleLeft);
        chooser.boatName.BestFit = true;
        chooser.boatName.MinSize = 18f;

        Label("GunCaption", card.Transform, "WEAPONS", 26f, Color.Hex("#ffe680"), TopLeft, new Vector2(24f, -140f), new Vector2(200f, 30f), TextAnchor.MiddleLeft);
        chooser.starLit = ArtSprite("ui/star-lit-small");
        chooser.starEmpty = ArtSprite("ui/star-empty-small");
        var guns = new Image[5];
        var stars = new Image[5][];
        for (int k = 0; k < 5; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            var tile = Element("Gun" + n, card.Transform, TopLeft, new Vector2(18f + k * 78f, -170f), new Vector2(74f, 78f));
            var plate = Element("Plate", tile.Transform, Top, Vector2.Zero, new Vector2(74f, 58f)).AddComponent<Image>();
            plate.Sprite = Plate(74f, 58f, Color.Hex("#173a57"), 12f, "gun-tile");
            plate.RaycastTarget = false;
            guns[k] = Picture("Icon", tile.Transform, ArtSprite("weapon/hud/" + n + "-" + WeaponArt.Keys[k]), Top, new Vector2(0f, -6f), new Vector2(64f, 40f));
            stars[k] = new Image[5];
            for (int i = 0; i < 5; i++)
                stars[k][i] = Picture("Star" + i.ToString(CultureInfo.InvariantCulture), tile.Transform, chooser.starEmpty, BottomLeft, new Vector2(i * 14.8f, 0f), new Vector2(14f, 14f));
        }
        chooser.guns = guns;
        chooser.starGunNormal = stars[0];
        chooser.starGun1 = stars[1];
        chooser.starGun2 = stars[2];
        chooser.starGun3 = stars[3];
        chooser.starGun4 = stars[4];

        PillButton("ButtonWeapons", card.Transform, "WEAPONS", ArtColors.Orange, BottomLeft, new Vector2(18f, 20f), new Vector2(186f, 68f), () => chooser.LoadUpgradeScene(0));
        PillButton("ButtonBoats", card.Transform, "BOATS", ArtColors.Blue, BottomRight, new Vector2(-18f, 20f), new Vector2(186f, 68f), () => chooser.LoadUpgradeScene(1));
        return chooser;
    }

    /// <summary>The mission-level card at the right, under the life bar: the badge, the level and its four missions.</summary>
    private static void BuildLevelCard(Transform menu, MainSceneUi ui)
    {
        const float w = 410f, h = 350f;
        var card = Element("LevelCard", menu, TopRight, new Vector2(-24f, -228f), new Vector2(w, h));
        card.AddComponent<ShrinkOnNarrow>();
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Panel(w, h, Color.Hex("#1f4e6e"), 28f);
        cardImage.RaycastTarget = false;
        var badge = Picture("BadgeLarge", card.Transform, ArtSprite("badge/large/1"), TopLeft, new Vector2(20f, -18f), new Vector2(100f, 116f));
        ui.ImageLevelMain = Picture("ImageLevelMain", card.Transform, ArtSprite("badge/small/1"), TopRight, new Vector2(-24f, -24f), new Vector2(48f, 56f));
        var levelText = Label("LevelText", card.Transform, "LEVEL 1", 52f, Color.White, TopLeft, new Vector2(138f, -28f), new Vector2(200f, 58f), TextAnchor.MiddleLeft);
        Label("Caption", card.Transform, "MISSIONS", 26f, Color.Hex("#ffe680"), TopLeft, new Vector2(140f, -88f), new Vector2(200f, 34f), TextAnchor.MiddleLeft);
        var icons = new Image[4];
        var texts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = Element("Mission" + n, card.Transform, TopLeft, new Vector2(22f, -146f - i * 46f), new Vector2(366f, 42f));
            icons[i] = Picture("Icon", row.Transform, ArtSprite("mission/open/" + n), Left, Vector2.Zero, new Vector2(38f, 38f));
            texts[i] = Label("Text", row.Transform, "", 23f, Color.White, Left, new Vector2(48f, 2f), new Vector2(316f, 38f), TextAnchor.MiddleLeft, rim: false);
            texts[i].BestFit = true;
            texts[i].MinSize = 14f;
        }

        var view = menu.GameObject.AddComponent<MainMenuPanel>();
        view.badge = badge;
        view.levelText = levelText;
        view.missionIcons = icons;
        view.missionTexts = texts;
    }

    public static GameObject BuildTouchToPlay(Transform canvas, MainSceneUi ui)
    {
        var layer = Layer("TouchToPlay", canvas);
        // Kept clear of the bottom-right row of feature buttons on narrow windows.
        var area = Element("PlayArea", layer.Transform, Bottom, new Vector2(0f, 22f), new Vector2(470f, 172f));
        var fit = area.AddComponent<KeepBetween>();
        fit.leftReserve = StartScreenSlots.SlotMargin;
        fit.rightReserve = StartScreenSlots.RowWidth + StartScreenSlots.SlotMargin;
        fit.minScale = 0.7f;
        var holder = Element("PlayPulse", area.Transform, Top, Vector2.Zero, new Vector2(470f, 124f));
        holder.AddComponent<Pulse>();
        var button = PillButton("ButtonTouchToPlay", holder.Transform, "TAP TO PLAY", ArtColors.Green, Middle, Vector2.Zero, new Vector2(470f, 124f),
            null, ArtSprite("ui/play"));
        var guard = button.GameObject.AddComponent<TouchToPlay>();
        button.OnClick.AddListener(guard.Play);
        Label("Hint", area.Transform, "OR PRESS ENTER", 24f, Color.Hex("#fff8e7"), Bottom, new Vector2(0f, 8f), new Vector2(400f, 32f));
        ui.touchToPlay = button;
        return layer;
    }
}

/// <summary>
/// The start screen's level card: the level badge and label and the level's missions (the balances are
/// <see cref="Profile.NGameData"/>'s).
/// While it shows, the menu track plays (track 2 of the music holder); touch-to-play goes back to the run's track.
/// </summary>
public sealed class MainMenuPanel : Behaviour
{
    public const int MenuTrack = 2;
    private bool _musicSet;
    public Image badge;
    public Text levelText;
    public Image[] missionIcons = Array.Empty<Image>();
    public Text[] missionTexts = Array.Empty<Text>();
    /// <summary>The coin balance's label; <see cref="Profile.NGameData"/> keeps it up to date.</summary>
    public Text? coinText;

    // After every Start of the first frame, so it follows the run controller's and the player's choice of track.
    protected override void LateUpdate()
    {
        if (_musicSet) return;
        _musicSet = true;
        var music = Framework.Music.THIS;
        if (music != null && music.music.Length > MenuTrack && LevelManager.THIS is { startingGame: false, touchPlay: false }) music.PlayTrack(MenuTrack);
    }

    protected override void Start()
    {
        // A damaged save restored at start-up is told once, on the first start screen.
        if (PlayerPrefs.TakeLoadNotice() is { } notice && Transform.Parent != null) UiToast.Show(Transform.Parent, notice, seconds: 4f);
        int level = PlayerPrefs.GetInt("LevelMission");
        if (levelText != null) levelText.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        var lm = LevelManager.THIS;
        if (badge != null && lm != null && level >= 1 && level - 1 < lm.missionsLevel.Length && lm.missionsLevel[level - 1] is { } big) badge.Sprite = big;
        var store = Profile.ReadWriteTextMission.THIS;
        if (store == null) return;
        for (int k = 0; k < 4 && k < missionIcons.Length && k < missionTexts.Length; k++)
        {
            bool done = store.isCompleteMissions[k] != 0;
            int code = store.orderMissions[k];
            var table = done ? lm?.missionsComPlete : lm?.missions;
            if (table is not null && code >= 0 && code < table.Length && table[code] is { } icon) missionIcons[k].Sprite = icon;
            missionTexts[k].Content = store.infomationMission[k] ?? "";
            missionTexts[k].Color = done ? Color.Hex("#7dff8a") : Color.White;
        }
    }
}
