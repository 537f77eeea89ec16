/*
 * Lays out one page of sample widgets at fixed positions and returns it hidden, for GalleryView to
 * switch on and off. Build turns three slots into cards with Card, fills each from the top down
 * with captions from Note, and wires two buttons to the popup from SamplePopup and to a toast. The
 * popup and the toast are given the canvas and not the page, so GalleryView.ShowMode clears them
 * itself when the theme page is left. The amounts shown are samples written here, not the
 * player's.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Scenes;
using static Tidefray.Game.Content.Scenes.UiKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The gallery's UI theme page: every widget of the kit in its states, on three cards (buttons; tabs, gauge,
/// slider and clock; counters, stars, badges, the sample popup and a toast), built on the gallery's canvas.
/// </summary>
public static class GalleryTheme
{
    public const string PageName = "ThemePage";
    /// <summary>
    /// GalleryView looks the popup up by this name, to close it on Esc and when another tab is
    /// shown.
    /// </summary>
    public const string PopupName = "SamplePopup";

    private static readonly Color Caption = Color.Hex("#6b7a8c");

    public static GameObject Build(Transform canvas)
    {
        var page = Layer(PageName, canvas);
        // Three slots 396 wide with 16 between them take 3 × 396 + 2 × 16 = 1220 units across.
        var cards = UiCanvas.Row("Cards", page.Transform, Top, new Vector2(0f, -104f), 3, new Vector2(396f, 536f), 16f);

        // Buttons: the three colours, pressed, disabled, and the round picture buttons.
        var buttons = Card(cards[0], "BUTTONS", C.Green);
        var b = buttons.Transform;
        PillButton("Go", b, "PLAY", Go, Top, new Vector2(-90f, -58f), new Vector2(168f, 70f), null, ArtSprite("ui/play"));
        PillButton("Buy", b, "BUY", Go, Top, new Vector2(90f, -58f), new Vector2(168f, 70f), null, ArtSprite("ui/coin-small"));
        PillButton("Secondary", b, "SHOP", Secondary, Top, new Vector2(-90f, -138f), new Vector2(168f, 70f), null);
        PillButton("Close", b, "CLOSE", Close, Top, new Vector2(90f, -138f), new Vector2(168f, 70f), null);
        Note(b, "green: go / buy     orange: secondary     red: close", -212f);
        // The pressed look is set by hand on a live button: its own transition is turned off so
        // that it does not recolour the image, then the darker colour and the 0.94 scale are
        // applied once and stay.
        var pressed = PillButton("Pressed", b, "PRESSED", Go, Top, new Vector2(-90f, -246f), new Vector2(168f, 70f), null);
        pressed.Transition = SelectableTransition.None;
        pressed.GetComponent<Image>()!.Color = ButtonColors.PressedColor;
        pressed.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1f);
        var disabled = PillButton("Disabled", b, "LOCKED", Go, Top, new Vector2(90f, -246f), new Vector2(168f, 70f), null, ArtSprite("ui/lock"));
        // Unlike the pressed sample, this one is really disabled, so its look comes from the
        // button's own disabled state.
        disabled.Interactable = false;
        Note(b, "pressed: sinks and darkens          disabled: grey", -320f);
        var icons = UiCanvas.Row("IconButtons", b, Top, new Vector2(0f, -350f), 5, new Vector2(62f, 62f), 10f);
        string[] iconNames = { "ui/close", "ui/pause", "ui/play", "ui/arrow-left", "ui/arrow-right" };
        // Runs over the slots and indexes the names, so the row's count and the list must both
        // stay at five: a slot without a name would throw.
        for (int i = 0; i < icons.Count; i++)
            IconButton("Icon", icons[i].Transform, ArtSprite(iconNames[i]), Middle, Vector2.Zero, new Vector2(62f, 62f), null);
        Note(b, "picture buttons: close, pause, play, arrows", -416f);
        var wide = PillButton("Wide", b, "CONTINUE", Go, Bottom, new Vector2(0f, 22f), new Vector2(300f, 72f), null);
        wide.GameObject.AddComponent<Pulse>().amount = 0.03f;

        // Controls: tabs with their pages, gauge, slider, radial clock.
        var controls = Card(cards[1], "CONTROLS", C.Blue);
        var c = controls.Transform;
        // The list is filled before Tabs receives it. Its pages share one spot in the tab body,
        // and the tabs choose which of them shows.
        var tabPages = new List<GameObject?>();
        var tabBody = Element("TabBody", c, Top, new Vector2(0f, -122f), new Vector2(340f, 74f));
        tabBody.AddComponent<Image>().Sprite = Plate(340f, 74f, HudFill, 14f, "tab-body");
        // In the order of the tab titles passed to Tabs: entry 0 goes with GUNS, entry 1 with
        // BOATS, entry 2 with GEMS.
        string[] tabText = { "WEAPONS: FIVE GUNS", "BOATS: FIVE HULLS", "GEMS: BUY BOATS" };
        foreach (var line in tabText)
            tabPages.Add(Label("Page", tabBody.Transform, line, 28f, Color.White, Middle, new Vector2(0f, 2f), new Vector2(320f, 60f)).GameObject);
        Tabs("Tabs", c, new[] { "GUNS", "BOATS", "GEMS" }, Info, Top, new Vector2(0f, -58f), new Vector2(104f, 56f), tabPages);
        Note(c, "tabs: click one to switch its page", -198f);
        var gauge = Gauge("Gauge", c, Top, new Vector2(0f, -232f), new Vector2(320f, 40f), 5, C.Gold);
        gauge.Value = 3f;
        Note(c, "gauge: 3 of 5 cells", -276f);
        SliderBar("Slider", c, Top, new Vector2(0f, -308f), new Vector2(320f, 46f), C.Green, 0.65f);
        Note(c, "slider: drag the knob", -358f);
        var clock = Clock("Clock", c, Top, new Vector2(-80f, -392f), 100f, C.Orange);
        // ClockSweep takes this clock from 0.62 to empty in about 0.62 × 5 = 3.1 seconds, then
        // sets it full and starts over. The second clock has no sweep and stays at a quarter.
        clock.FillAmount = 0.62f;
        clock.GameObject.AddComponent<ClockSweep>().image = clock;
        var full = Clock("ClockFull", c, Top, new Vector2(80f, -392f), 100f, C.Green);
        full.FillAmount = 0.25f;
        Note(c, "radial clock: sweeping          a quarter left", -494f);

        // Counters and popups.
        var more = Card(cards[2], "COUNTERS", C.Orange);
        var m = more.Transform;
        CounterPill("Coins", m, ArtSprite("ui/coin"), "1,250", Top, new Vector2(-88f, -58f), new Vector2(168f, 58f), out _);
        CounterPill("Gems", m, ArtSprite("ui/gem"), "36", Top, new Vector2(88f, -58f), new Vector2(168f, 58f), out _);
        StarRow("Stars", m, Top, new Vector2(0f, -130f), 5, 3, 50f);
        Note(m, "counter pills          star row: 3 of 5", -184f);
        var gift = Picture("Gift", m, ArtSprite("ui/gift-box"), Top, new Vector2(-110f, -226f), new Vector2(78f, 78f));
        // The three badges try one digit, two digits and a count above 99, which the caption
        // expects to read 99+.
        CounterBadge("Badge", gift.Transform, 3);
        var wheel = Picture("Clover", m, ArtSprite("ui/clover"), Top, new Vector2(0f, -226f), new Vector2(78f, 78f));
        CounterBadge("Badge", wheel.Transform, 12);
        var chip = Picture("Chip", m, ArtSprite("ui/poker-chip"), Top, new Vector2(110f, -226f), new Vector2(78f, 78f));
        CounterBadge("Badge", chip.Transform, 250);
        Note(m, "counter badges: 3, 12 and 250 (99+)", -314f);

        // Built once, before the button whose click handler captures it; each click shows the same
        // popup again. The toast below is instead requested anew on each click.
        var popup = SamplePopup(canvas);
        PillButton("OpenPopup", m, "OPEN POPUP", Secondary, Bottom, new Vector2(0f, 110f), new Vector2(300f, 76f), () =>
        {
            GameScenes.PlaySound("buttonOpen");
            popup.Show();
        });
        PillButton("ShowToast", m, "SHOW TOAST", Info, Bottom, new Vector2(0f, 22f), new Vector2(300f, 76f), () =>
        {
            GameScenes.PlaySound("coinPickup");
            Toast(canvas, "+50 COINS!", ArtSprite("ui/coin"));
        });
        // The page starts off; GalleryView.ShowMode(2) turns it on.
        page.SetActive(false);
        return page;
    }

    /// <summary>The sample popup: a reward card with a ribbon title, stars, a prize and a button that closes it.</summary>
    private static UiPopup SamplePopup(Transform canvas)
    {
        // PopupPanel gives back two objects: the root, which is shown and hidden and must carry
        // the UiPopup, and the card, which holds the content.
        var root = PopupPanel(PopupName, canvas, "LEVEL UP!", Go, new Vector2(560f, 430f), out var card);
        StarRow("Stars", card, Top, new Vector2(0f, -86f), 3, 3, 76f);
        Label("Text", card, "MISSION LEVEL 5 REACHED", 34f, Ink, Middle, new Vector2(0f, 18f), new Vector2(500f, 44f), rim: false);
        var prize = Element("Prize", card, Middle, new Vector2(0f, -40f), new Vector2(220f, 64f));
        Picture("Coin", prize.Transform, ArtSprite("ui/coin"), Left, new Vector2(10f, 0f), new Vector2(56f, 56f));
        Label("Amount", prize.Transform, "+500", 56f, C.GoldDark, Left, new Vector2(80f, 2f), new Vector2(140f, 64f), TextAnchor.MiddleLeft, rim: false);
        var popup = root.GetComponent<UiPopup>()!;
        PillButton("Collect", card, "COLLECT", Go, Bottom, new Vector2(0f, 34f), new Vector2(280f, 82f), () =>
        {
            GameScenes.PlaySound("buttonClose");
            popup.Hide();
        });
        // Passes Hide itself as the action, so this way out does not ask for the sound that
        // COLLECT plays first.
        IconButton("CloseX", card, ArtSprite("ui/close"), TopRight, new Vector2(14f, 14f), new Vector2(64f, 64f), popup.Hide);
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Dresses a slot of the row as a card and returns that same slot, so widgets added to the
    /// result sit inside it. The panel takes its size from the slot, so a new slot size in Build
    /// needs no change here.
    /// </summary>
    private static GameObject Card(GameObject slot, string title, Color ribbon)
    {
        var size = slot.RectTransform!.SizeDelta;
        var image = slot.AddComponent<Image>();
        image.Sprite = Panel(size.X, size.Y, Cream, 28f);
        image.RaycastTarget = false;
        // Raised 26 units, so the title ribbon sticks out over the card's top edge.
        var band = Element("Title", slot.Transform, Top, new Vector2(0f, 26f), new Vector2(240f, 60f));
        band.AddComponent<Image>().Sprite = Pill(240f, 60f, ribbon);
        Label("Text", band.Transform, title, 36f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(230f, 56f));
        return slot;
    }

    /// <summary>
    /// Offsets count down from the card's top, so y is negative. Each caption is placed by hand
    /// just under its widgets: buttons at -246 and 70 high end at -316, and their note is at -320.
    /// Moving a row means moving its note too.
    /// </summary>
    private static void Note(Transform card, string text, float y) =>
        Paragraph("Note", card, text, 16f, Caption, Top, new Vector2(0f, y), new Vector2(370f, 22f), TextAnchor.MiddleCenter);
}
