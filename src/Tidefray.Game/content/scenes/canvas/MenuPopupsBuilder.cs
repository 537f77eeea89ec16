/*
 * Builds the object trees of the settings popup and the start screen's popups, and wires their
 * buttons to the screen components. Each builder creates a root under the canvas, attaches its
 * logic, gives it a modal canvas with a sorting order, and returns it inactive so that something
 * else has to show it. BuildStartScreenPopups is the entry for the side menu and what it opens: it
 * builds the targets first and passes them on as references. The settings object is made
 * separately by Settings and handed in, because the pause card's gear opens it too.
 * MakeOthersModal works on canvas children that must already exist at fixed positions.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The start screen's popups and the settings: the side menu the gear slides in, the coin panel, the paged how to
/// play, the quit question (each its own canvas child after the fixed ones, modal: see <see cref="UiModal"/>), and
/// the settings popup (Canvas child 8, also opened from a small gear on the pause screen). They are drawn above
/// touch-to-play and every fixed panel.
/// </summary>
internal static class MenuPopupsBuilder
{
    /// <summary>Drawing order of the popups' own canvases (the main canvas is 0, the fade overlay 1000).</summary>
    public const int SideMenuOrder = 40, PanelOrder = 50, SettingsOrder = 60, QuestionOrder = 70;

    /// <summary>
    /// Sets the panel's width, its picture's width and the distance it slides off screen, so all
    /// three follow a change here.
    /// </summary>
    public const float SideMenuWidth = 340f;
    /// <summary>
    /// Length of both slide clips and the moment at which the closing clip fires its Disable event.
    /// </summary>
    public const float SlideSeconds = 0.25f;

    private static readonly Color CardBlue = Color.Hex("#1f4e6e");
    private static readonly Color Gold = Color.Hex("#ffe680");

    /// <summary>Canvas child 8: the settings popup with the music and sound switches.</summary>
    public static GameObject Settings(Transform canvas)
    {
        var root = PopupPanel("Settings", canvas, "SETTINGS", Info, new Vector2(560f, 420f), out var card);
        var settings = root.AddComponent<Settings>();
        // Back, the corner cross and DONE all call the same Disable, so there is one way of
        // leaving to maintain.
        UiModal.Make(root, SettingsOrder).onBack = settings.Disable;
        // In both arrays index 0 holds the off picture and index 1 the on picture; keep that order
        // when swapping art.
        settings.buttonClickSprite = new[] { ArtSprite("ui/music-off"), ArtSprite("ui/music-on") };
        settings.soundClickSprite = new[] { ArtSprite("ui/sound-off"), ArtSprite("ui/sound-on") };
        (settings.buttonMusicGame, settings.musicState) = Switch("Music", card, "MUSIC", new Vector2(0f, -100f), settings.ButtonMusicClicked);
        (settings.buttonMusicBackground, settings.soundState) = Switch("Sound", card, "SOUND", new Vector2(0f, -210f), settings.ButtonBackgroundMusicClicked);
        IconButton("ButtonClose", card, ArtSprite("ui/close"), TopRight, new Vector2(-14f, -14f), new Vector2(62f, 62f), settings.Disable);
        PillButton("ButtonDone", card, "DONE", Go, Bottom, new Vector2(0f, 30f), new Vector2(220f, 70f), settings.Disable);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one settings row and returns the icon's image and the state word, which Settings
    /// stores for later updates. Both rows start with the music-on picture and the word ON, since
    /// no saved setting is read here. Note the field names at the call: the SOUND row fills
    /// buttonMusicBackground and soundState.
    /// </summary>
    private static (Image, Text) Switch(string name, Transform card, string label, Vector2 at, Action onClick)
    {
        var row = Element(name, card, Top, at, new Vector2(420f, 96f));
        var plate = row.AddComponent<Image>();
        plate.Sprite = Plate(420f, 96f, Color.Hex("#efe3c8"), 18f, "settings-row");
        // The whole row switches, not only its icon: a player taps the word or the ON / OFF as readily.
        var rowButton = row.AddComponent<Button>();
        rowButton.Colors = ButtonColors;
        rowButton.OnClick.AddListener(onClick);
        // The icon carries its own button inside the row's button, with the same action, so a tap
        // on either reaches one handler.
        var button = IconButton("Button" + name, row.Transform, ArtSprite("ui/music-on"), Left, new Vector2(12f, 2f), new Vector2(80f, 80f), onClick);
        Label("Label", row.Transform, label, 40f, Ink, Left, new Vector2(110f, 4f), new Vector2(180f, 60f), TextAnchor.MiddleLeft, rim: false);
        var state = Label("State", row.Transform, "ON", 40f, Go, Right, new Vector2(-24f, 4f), new Vector2(110f, 60f), TextAnchor.MiddleRight, rim: false);
        // The ! is no runtime check: it relies on IconButton putting an Image on the button's own
        // object.
        return (button.GameObject.GetComponent<Image>()!, state);
    }

    /// <summary>The small gear on the pause card that opens the settings over it.</summary>
    public static void PauseGear(GameObject pauseCard, GameObject settings)
    {
        IconButton("ButtonSettings", pauseCard.Transform, MenuIcons.Gear, TopRight, new Vector2(-22f, -16f), new Vector2(62f, 62f), () =>
        {
            // When there is no FXSound instance, the ?. passes null to Play instead of throwing.
            Framework.FXSound.Play(Framework.FXSound.THIS?.buttonOpen);
            // A settings object without a UiPopup makes the gear play its sound and open nothing.
            settings.GetComponent<UiPopup>()?.Show();
        });
    }

    /// <summary>
    /// The gear on the start screen and the popups it leads to, added after the fixed canvas children. The gear
    /// sits at <see cref="StartScreenSlots.GearOffset"/>.
    /// </summary>
    public static GameObject BuildStartScreenPopups(Transform canvas, GameObject settings, MenuChooseItem chooser, Behaviour runner)
    {
        // The order matters: the coin panel keeps a reference to the quit question, and the side
        // menu to all three popups, so each must exist before its user. They also join the canvas
        // in this order.
        var quit = QuitQuestion(canvas);
        var coins = CoinPanel(canvas, quit);
        var howTo = HowToPlay(canvas);
        var side = SideMenu(canvas, settings, coins, howTo, quit, runner);
        chooser.canvasSetUp = side;
        // The gear becomes a sibling of the chooser, so the chooser must already have a parent
        // when this runs.
        var menu = chooser.Transform.Parent!;
        IconButton("ButtonSetUp", menu, MenuIcons.Gear, TopLeft, StartScreenSlots.GearOffset, StartScreenSlots.GearSize, chooser.EnableSetUp);
        // Only the quit question is returned; the side menu is reached through the chooser, and
        // the other two through the side menu.
        return quit;
    }

    /// <summary>
    /// The other screens' start-screen popups become modal too (their own canvas keeps the pointer and Tab inside):
    /// the lucky wheel (9, which closes itself on Esc), the leaderboard (11), the life popup (12), the rating (13)
    /// and the login dialog (which closes itself on Esc, and opens over the leaderboard).
    /// </summary>
    public static void MakeOthersModal(Transform canvas)
    {
        // An empty back action for popups that answer Esc themselves, so that the modal does not
        // act on the same key a second time.
        static void Nothing() { }
        // The popups are found by position, so children 9, 11, 12 and 13 must be in place before
        // this call, and inserting a canvas child ahead of them would turn the wrong objects
        // modal.
        UiModal.Make(canvas.GetChild(9).GameObject, PanelOrder).onBack = Nothing;
        var board = canvas.GetChild(11).GameObject;
        var modal = UiModal.Make(board, PanelOrder);
        // Without a leaderboard component the modal keeps whatever back action UiModal.Make gave
        // it.
        if (board.GetComponent<Leaderboard.NLeaderBoard>() is { } lb) modal.onBack = lb.Hide;
        UiModal.Make(canvas.GetChild(12).GameObject, PanelOrder);
        UiModal.Make(canvas.GetChild(13).GameObject, PanelOrder);
        // Found by name because it has no fixed place, and skipped when absent. Its order is 70 +
        // 5 = 75, above the panels at 50 and the quit question at 70.
        if (canvas.Find("LoginDialog") is { } login) UiModal.Make(login.GameObject, QuestionOrder + 5).onBack = Nothing;
    }

    // ------------------------------------------------------------------ side menu

    private static GameObject SideMenu(Transform canvas, GameObject settings, GameObject coins, GameObject howTo, GameObject quit, Behaviour runner)
    {
        var root = Layer("SideMenu", canvas);
        var menu = root.AddComponent<SetUpUI>();
        UiModal.Make(root, SideMenuOrder).onBack = menu.SetUpUIOut;
        // The slide clips find this object by the name "Dim" and fade it between 0 and 0.5, so the
        // name and the alpha here must match SlideController.
        Tint("Dim", root.Transform, Ink.WithAlpha(0.5f), blocksPointer: true);

        // The slide clips move this object by the name "Panel"; renaming it would leave them
        // without their target.
        var panel = Element("Panel", root.Transform, Left, Vector2.Zero, new Vector2(SideMenuWidth, 760f));
        var image = panel.AddComponent<Image>();
        image.Sprite = Panel(SideMenuWidth, 760f, CardBlue, 26f);
        Label("Title", panel.Transform, "MENU", 50f, Gold, Top, new Vector2(-30f, -40f), new Vector2(200f, 60f));
        IconButton("ButtonClose", panel.Transform, ArtSprite("ui/close"), TopRight, new Vector2(-18f, -36f), new Vector2(58f, 58f), menu.SetUpUIOut);

        // Ten rows of 54 with nine gaps of 6 take 540 + 54 = 594 of the 620 height, so an eleventh
        // row (654) would not fit without smaller rows or gaps.
        var column = Element("Buttons", panel.Transform, Top, new Vector2(0f, -108f), new Vector2(280f, 620f));
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        var size = new Vector2(280f, 54f);
        // Adds one button to the column. The zero position is only a filler, since the layout
        // group places the rows, and the order of the calls below is the order on screen from top
        // to bottom.
        Button Row(string name, string label, Color color, Action click, Sprite? icon = null) =>
            PillButton(name, column.Transform, label, color, Top, Vector2.Zero, size, click, icon);

        Row("ButtonSettings", "SETTINGS", Info, menu.SettingClicked);
        Row("ButtonShare", "SHARE", Info, menu.ShareClicked);
        // This row and the next four are also stored in the menu's fields, so SetUpUI can reach
        // those buttons after the build; the remaining rows are only wired to their click.
        menu.rankingButton = Row("ButtonRanking", "RANKING", Secondary, menu.RankingClicked);
        menu.rateButton = Row("ButtonRate", "RATE US", Secondary, menu.RateClicked);
        menu.moreGameButton = Row("ButtonFreeCoins", "FREE COINS", Go, menu.MoreGameClicked, ArtSprite("ui/coin"));
        menu.fanPageButton = Row("ButtonFanPage", "FAN PAGE", Info, menu.FanPageClicked);
        menu.otherGamesButton = Row("ButtonOtherGames", "MORE GAMES", Info, menu.OtherGamesClicked);
        Row("ButtonHowToPlay", "HOW TO PLAY", Info, menu.HowToPlayClicked);
        Row("ButtonShop", "SHOP", Go, menu.ShopClicked, ArtSprite("ui/coin"));
        Row("ButtonQuit", "QUIT", UiKit.Close, menu.QuitClicked);

        // The popups that the rows lead to are handed over as references; ShopObj is the coin
        // panel, not the weapon shop.
        menu.settingUI = settings;
        menu.ShopObj = coins;
        menu.HowToPlay = howTo;
        menu.quitConfirm = quit;
        menu.runner = runner;

        var anim = root.AddComponent<Animator>();
        // Unscaled time keeps the slide moving even when the game's time scale is zero.
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Controller = SlideController();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Two states: In plays first as the default, and the "Out" trigger leads to Out. No transition
    /// leads back, so opening again depends on the animator starting over from its default state.
    /// </summary>
    private static AnimatorController SlideController()
    {
        var c = new AnimatorController("SideMenu");
        c.AddTrigger("Out");
        // The resting position is 0 at the left edge, so -340 - 20 = -360 puts the whole panel
        // outside with 20 to spare.
        var away = new Vector2(-SideMenuWidth - 20f, 0f);
        // The panel runs from -360 to 8 in the first 0.2 s, a little past its place, then settles
        // back to 0 by 0.25 s.
        var slideIn = new AnimationClip("In", SlideSeconds)
            .Add(Track.AnchoredPosition("Panel", (0f, away), (SlideSeconds * 0.8f, new Vector2(8f, 0f)), (SlideSeconds, Vector2.Zero)))
            .Add(Track.Alpha("Dim", (0f, 0f), (SlideSeconds, 0.5f)));
        var slideOut = new AnimationClip("Out", SlideSeconds)
            .Add(Track.AnchoredPosition("Panel", (0f, Vector2.Zero), (SlideSeconds, away)))
            .Add(Track.Alpha("Dim", (0f, 0.5f), (SlideSeconds, 0f)));
        // Fires on the clip's last moment, when the panel is already outside, so disabling the
        // menu cuts nothing short. The event names a method of SetUpUI, which sits on the same
        // object as the animator; nameof makes a rename show up when compiling.
        slideOut.AddEvent(SlideSeconds, nameof(SetUpUI.Disable));
        var sIn = c.AddState("In", slideIn);
        var sOut = c.AddState("Out", slideOut);
        c.DefaultState = sIn;
        sIn.AddTransition(sOut).WhenTrigger("Out");
        return c;
    }

    // ------------------------------------------------------------------ coin panel

    private static GameObject CoinPanel(Transform canvas, GameObject quit)
    {
        var root = PopupPanel("CoinShop", canvas, "FREE COINS", Go, new Vector2(780f, 500f), out var card);
        UiModal.Make(root, PanelOrder);
        // Screens.Close is the panel's logic, while UiKit.Close is a button colour; both names are
        // in reach here, hence the qualifiers.
        var close = root.AddComponent<Screens.Close>();
        close.ShopObj = root;
        close.quitConfirm = quit;
        close.toastParent = root.Transform;
        close.CoinTex = CounterPill("Coins", card, ArtSprite("ui/coin"), "0", Top, new Vector2(-130f, -70f), new Vector2(230f, 62f), out _);
        close.Gems = CounterPill("Gems", card, ArtSprite("ui/gem"), "0", Top, new Vector2(130f, -70f), new Vector2(230f, 62f), out _);
        // Both offers start the same ShowVideoAds; they differ in caption and in the field that
        // holds their button.
        close.BtnWatchAds = Offer("OfferVideo", card, new Vector2(-170f, -6f), "WATCH A VIDEO", close);
        close.BtnWatchAdShop = Offer("OfferBonus", card, new Vector2(170f, -6f), "ONE MORE VIDEO", close);
        IconButton("ButtonClose", card, ArtSprite("ui/close"), TopRight, new Vector2(-14f, -14f), new Vector2(62f, 62f), close.CloseShop);
        PillButton("ButtonQuit", card, "QUIT GAME", UiKit.Close, Bottom, new Vector2(0f, 26f), new Vector2(240f, 62f), close.QuitGame);
        root.SetActive(false);
        return root;
    }

    private static Button Offer(string name, Transform card, Vector2 at, string caption, Screens.Close close)
    {
        var box = Element(name, card, Middle, at, new Vector2(300f, 230f));
        var plate = box.AddComponent<Image>();
        plate.Sprite = Panel(300f, 230f, CardBlue, 22f);
        plate.RaycastTarget = false;
        Label("Caption", box.Transform, caption, 28f, Gold, Top, new Vector2(0f, -18f), new Vector2(270f, 36f));
        Picture("Coin", box.Transform, ArtSprite("ui/coin"), Middle, new Vector2(-50f, 14f), new Vector2(70f, 70f));
        // Literal text, not read from any reward value, so a changed reward needs a change here
        // too.
        Label("Amount", box.Transform, "+50", 52f, Color.White, Middle, new Vector2(40f, 16f), new Vector2(120f, 64f), TextAnchor.MiddleLeft);
        return PillButton("ButtonWatch", box.Transform, "WATCH", Go, Bottom, new Vector2(0f, 22f), new Vector2(220f, 64f), close.ShowVideoAds, ArtSprite("ui/play"));
    }

    // ------------------------------------------------------------------ how to play

    private static readonly (string title, string text, string[] pictures)[] Pages =
    {
        ("SWIPE TO JUMP AND DIVE",
            "Swipe up to jump out of the water, swipe down to dive under it and let the shots pass over you. On a keyboard: Up, W or Space jumps, Down or S dives. Esc pauses the game.",
            new[] { "ui/arrow-up", "ui/arrow-down" }),
        ("YOUR GUNMAN AIMS FOR YOU",
            "He fires by himself at the nearest enemy in reach. Between the fights you may pick one of four special weapons (keys 1 to 4); when its ammunition runs out the pistol is back.",
            new[] { "weapon/shop/1-machine-gun", "weapon/shop/2-rocket-launcher" }),
        ("COINS, SHOP AND STARS",
            "Enemies drop coins and dollar notes: catch them. In the shop coins buy stars, and every star makes a weapon hit harder, reach further or carry more ammunition.",
            new[] { "ui/coin", "ui/star-lit" }),
        ("MISSIONS, LEVELS AND BOATS",
            "Every level has four missions. Finish all four to reach the next level. Higher levels unlock sturdier boats, and gems buy them in the boat shop. Nine stages make a full run.",
            new[] { "badge/large/1", "boat/menu/2-plated-speedboat" }),
    };

    private static GameObject HowToPlay(Transform canvas)
    {
        // Size of the visible window and of each page. The pages lie side by side on a strip of
        // 700 × 4 = 2800, starting at 0, 700, 1400 and 2100, and the mask shows one window's width
        // of it.
        const float viewW = 700f, viewH = 330f;
        var root = PopupPanel("HowToPlay", canvas, "HOW TO PLAY", Secondary, new Vector2(900f, 560f), out var card);
        UiModal.Make(root, PanelOrder);
        var pager = root.AddComponent<ScrollRectController>();
        var view = Element("View", card, Top, new Vector2(0f, -70f), new Vector2(viewW, viewH));
        view.AddComponent<RectMask2D>();
        var viewImage = view.AddComponent<Image>();
        viewImage.Sprite = Plate(viewW, viewH, Color.Hex("#efe3c8"), 20f, "howto-view");
        var content = Element("Content", view.Transform, TopLeft, Vector2.Zero, new Vector2(viewW * Pages.Length, viewH));
        for (int i = 0; i < Pages.Length; i++)
        {
            var (title, text, pictures) = Pages[i];
            var page = Element("Page" + (i + 1).ToString(CultureInfo.InvariantCulture), content.Transform, TopLeft, new Vector2(viewW * i, 0f), new Vector2(viewW, viewH));
            Label("Title", page.Transform, title, 38f, Secondary, Top, new Vector2(0f, -20f), new Vector2(viewW - 40f, 48f), rim: false);
            // Pictures stack downwards 112 apart: the first starts at 84, the second at 196 and
            // ends at 296, inside the 330 high page. A third would end at 408 and be cut off by
            // the mask.
            for (int k = 0; k < pictures.Length; k++)
                Picture("Picture" + k.ToString(CultureInfo.InvariantCulture), page.Transform, ArtSprite(pictures[k]), TopLeft,
                    new Vector2(30f + (k % 2) * 0f, -84f - k * 112f), new Vector2(200f, 100f));
            // Starts at 700 - 28 - 430 = 242, just right of the pictures, which end at 230.
            Paragraph("Text", page.Transform, text, 24f, Ink, TopRight, new Vector2(-28f, -84f), new Vector2(430f, 220f), TextAnchor.UpperLeft);
        }

        var dots = new Image[Pages.Length];
        // The view ends at 70 + 330 = 400 below the card's top, so the dots sit 18 under it.
        var dotRow = UiCanvas.Row("Dots", card, Top, new Vector2(0f, -418f), Pages.Length, new Vector2(22f, 22f), 14f);
        for (int i = 0; i < Pages.Length; i++)
        {
            dots[i] = dotRow[i].AddComponent<Image>();
            dots[i].RaycastTarget = false;
        }

        pager.m_scrollPanel = view.RectTransform!;
        pager.content = content.RectTransform!;
        // The page count, the dots and the strip's width all come from Pages.Length, so a new
        // entry in Pages is enough to add a page.
        pager.m_pages = Pages.Length;
        pager.dots = dots;
        pager.dotOn = Cached("hud/dot-on", () => Dot(Secondary));
        pager.dotOff = Cached("hud/dot-off", () => Dot(DisabledGrey));
        pager.previous = IconButton("ButtonPrevious", card, ArtSprite("ui/arrow-left"), Left, new Vector2(18f, 20f), new Vector2(72f, 72f), pager.Previous);
        pager.next = IconButton("ButtonNext", card, ArtSprite("ui/arrow-right"), Right, new Vector2(-18f, 20f), new Vector2(72f, 72f), pager.Next);
        var popup = root.GetComponent<UiPopup>()!;
        // Shared by back, the corner cross and GOT IT, so each closes with the same sound.
        void Hide()
        {
            Framework.FXSound.Play(Framework.FXSound.THIS?.buttonClose);
            popup.Hide();
        }
        // Set here rather than where the modal is made, because Hide needs the popup fetched just
        // above.
        root.GetComponent<UiModal>()!.onBack = Hide;
        IconButton("ButtonClose", card, ArtSprite("ui/close"), TopRight, new Vector2(-14f, -14f), new Vector2(62f, 62f), Hide);
        PillButton("ButtonDone", card, "GOT IT", Go, Bottom, new Vector2(0f, 24f), new Vector2(220f, 64f), Hide);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Radius 9 plus half of the 2.5 outline reaches 10.25, inside the picture's half width of 11,
    /// so the rim is not clipped.
    /// </summary>
    private static VectorPicture Dot(Color color)
    {
        var p = new VectorPicture(22f, 22f);
        p.FillCircle(11f, 11f, 9f, color);
        p.StrokeCircle(11f, 11f, 9f, 2.5f, Ink);
        return p;
    }

    // ------------------------------------------------------------------ quit question

    private static GameObject QuitQuestion(Transform canvas)
    {
        var root = PopupPanel("QuitConfirm", canvas, "QUIT?", UiKit.Close, new Vector2(560f, 340f), out var card);
        // Uses the highest of the four order constants because the question can open over the side
        // menu and over the coin panel, which both hold it.
        UiModal.Make(root, QuestionOrder);
        var popup = root.GetComponent<UiPopup>()!;
        Paragraph("Text", card, "Leave Tidefray now? Your coins, stars and boats are saved.", 28f, Ink, Top, new Vector2(0f, -70f), new Vector2(460f, 110f), TextAnchor.MiddleCenter);
        PillButton("ButtonNo", card, "STAY", Go, Bottom, new Vector2(-120f, 30f), new Vector2(210f, 72f), () =>
        {
            Framework.FXSound.Play(Framework.FXSound.THIS?.buttonClose);
            popup.Hide();
        });
        // QuitNow is static, so the question works without a reference to the coin panel's
        // component.
        PillButton("ButtonYes", card, "QUIT", UiKit.Close, Bottom, new Vector2(120f, 30f), new Vector2(210f, 72f), Screens.Close.QuitNow);
        root.SetActive(false);
        return root;
    }
}
