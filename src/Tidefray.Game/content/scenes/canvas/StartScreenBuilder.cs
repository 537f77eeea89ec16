using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Run;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The start screen: the main menu (Canvas child 0: the title, the mission-level card with its badge and the four
/// missions of the level, the coin balance) and the touch-to-play control (Canvas child 2: a big pulsing button;
/// Enter or Space does the same). Both hide at touch-to-play.
/// </summary>
internal static class StartScreenBuilder
{
    public static GameObject BuildMenu(Transform canvas, MainSceneUi ui)
    {
        var menu = Layer("MainMenu", canvas);
        var title = Label("Title", menu.Transform, "TIDEFRAY", 132f, Color.Hex("#fff8e7"), Top, new Vector2(0f, -26f), new Vector2(900f, 140f));
        title.OutlineWidth = 7f;
        title.ShadowOffset = new Vector2(0f, -8f);
        Label("Tagline", menu.Transform, "GUNS, BOATS AND NINE ROUGH SEAS", 30f, Color.Hex("#ffe680"), Top, new Vector2(0f, -160f), new Vector2(900f, 40f));

        // The mission-level card, at the right (the opening box and the boat sit at the left).
        var card = Element("LevelCard", menu.Transform, Right, new Vector2(-36f, 6f), new Vector2(430f, 380f));
        card.AddComponent<ShrinkOnNarrow>();
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Panel(430f, 380f, Color.Hex("#1f4e6e"), 28f);
        cardImage.RaycastTarget = false;
        var badge = Picture("BadgeLarge", card.Transform, ArtSprite("badge/large/1"), TopLeft, new Vector2(22f, -22f), new Vector2(118f, 136f));
        ui.ImageLevelMain = Picture("ImageLevelMain", card.Transform, ArtSprite("badge/small/1"), TopRight, new Vector2(-26f, -26f), new Vector2(52f, 60f));
        var levelText = Label("LevelText", card.Transform, "LEVEL 1", 54f, Color.White, TopLeft, new Vector2(156f, -34f), new Vector2(220f, 60f), TextAnchor.MiddleLeft);
        Label("Caption", card.Transform, "MISSIONS", 28f, Color.Hex("#ffe680"), TopLeft, new Vector2(158f, -96f), new Vector2(220f, 36f), TextAnchor.MiddleLeft);
        var icons = new Image[4];
        var texts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = Element("Mission" + n, card.Transform, TopLeft, new Vector2(24f, -172f - i * 48f), new Vector2(382f, 44f));
            icons[i] = Picture("Icon", row.Transform, ArtSprite("mission/open/" + n), Left, Vector2.Zero, new Vector2(40f, 40f));
            texts[i] = Label("Text", row.Transform, "", 24f, Color.White, Left, new Vector2(50f, 2f), new Vector2(330f, 40f), TextAnchor.MiddleLeft, rim: false);
            texts[i].BestFit = true;
            texts[i].MinSize = 14f;
        }

        // The coin balance, at the top right.
        var coins = CounterPill("CoinBalance", menu.Transform, ArtSprite("ui/coin"), "0", TopRight, new Vector2(-28f, -24f), new Vector2(200f, 62f), out _);

        menu.AddComponent<Profile.NGameData>().coin = coins;
        var view = menu.AddComponent<MainMenuPanel>();
        view.badge = badge;
        view.levelText = levelText;
        view.missionIcons = icons;
        view.missionTexts = texts;
        view.coinText = coins;
        return menu;
    }

    public static GameObject BuildTouchToPlay(Transform canvas, MainSceneUi ui)
    {
        var layer = Layer("TouchToPlay", canvas);
        var holder = Element("PlayPulse", layer.Transform, Bottom, new Vector2(0f, 70f), new Vector2(470f, 124f));
        holder.AddComponent<Pulse>();
        var button = PillButton("ButtonTouchToPlay", holder.Transform, "TAP TO PLAY", ArtColors.Green, Middle, Vector2.Zero, new Vector2(470f, 124f),
            null, ArtSprite("ui/play"));
        var guard = button.GameObject.AddComponent<TouchToPlay>();
        button.OnClick.AddListener(guard.Play);
        Label("Hint", layer.Transform, "OR PRESS ENTER", 24f, Color.Hex("#fff8e7"), Bottom, new Vector2(0f, 34f), new Vector2(400f, 32f));
        ui.touchToPlay = button;
        return layer;
    }
}

/// <summary>
/// The start screen's view of the profile: the level badge and label, the level's missions (the coin balance is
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
