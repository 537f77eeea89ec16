/*
 * Builds the lucky wheel's screen, switched off, and the start-screen button that opens it. Build
 * creates FortuneWheelManager and LuckyWheelScreen on the screen's root first, so that buttons
 * made later can be bound to their methods, then hands the manager the disc, texts and sprites it
 * works with. Pressing the start-screen button goes through LuckyWheelButton to LuckyWheelScreen,
 * which finds the root by its position among the canvas children and opens it through the UiPopup
 * added here.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The lucky wheel's screen (Canvas child 9) and its button on the start screen. The screen: a dim layer, the
/// twelve-sector disc with each sector's prize painted on it (turning with it), the pointer above and the SPIN hub
/// in its middle, the "+N" pop shown for a second after a spin, and a side card with the title, the free-turn
/// state or its countdown, the coin and gem balances, the SPIN button and the close button.
/// </summary>
internal static class LuckyWheelBuilder
{
    public const float WheelSize = 540f;

    /// <summary>
    /// The root has to end up as canvas child 9, since LuckyWheelScreen.Find fetches it by that
    /// index, and child 0 must already be the start menu. ui.touchToPlay must be set before the
    /// call.
    /// </summary>
    public static GameObject Build(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("LuckyWheel", canvas);
        Tint("Dim", root.Transform, Ink.WithAlpha(0.65f), blocksPointer: true);
        var body = Layer("Body", root.Transform);
        // Narrower windows than 16:9 shrink the wheel and its card together so both stay whole.
        var fit = Layer("Fit", body.Transform);
        // Shrinking is put on Fit, inside Body, because Body is handed to UiPopup as its main
        // panel; the two components so work on separate objects.
        var shrink = fit.AddComponent<ShrinkOnNarrow>();
        shrink.fullWidth = 1040f;
        shrink.range = 300f;
        shrink.minScale = 0.7f;
        var logic = root.AddComponent<FortuneWheelManager>();
        var screen = root.AddComponent<LuckyWheelScreen>();

        var wheel = Element("Wheel", fit.Transform, Middle, new Vector2(-235f, -18f), new Vector2(WheelSize, WheelSize));
        var circle = Picture("Circle", wheel.Transform, ArtSprite("wheel/disc"), Middle, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        // Converts distances measured on the disc art into canvas units, so the prizes keep their
        // place on the sectors if WheelSize changes. Only the offsets along the spoke use it; icon
        // and text sizes are fixed.
        float scale = WheelSize / WheelArt.DiscSize;
        var coin = ArtSprite("ui/coin");
        var gem = ArtSprite("ui/gem");
        for (int n = 1; n <= FortuneWheelManager.Sectors; n++)
        {
            string sn = n.ToString(CultureInfo.InvariantCulture);
            // Each spoke is centred on the disc and turned as a whole, so its icon and amount need
            // only an upward offset to land in the right sector. Sector 1 stays at the top and
            // sector 4 gets -90 degrees, the three o'clock position. The 30-degree step fits
            // twelve sectors only.
            var spoke = Element("Prize" + sn, circle.Transform, Middle, Vector2.Zero, new Vector2(120f, WheelSize));
            spoke.Transform.LocalEulerAngles = new Vector3(0f, 0f, -(n - 1) * 30f); // clockwise from the top
            bool gems = FortuneWheelManager.PaysGems(n);
            Picture("Icon", spoke.Transform, gems ? gem : coin, Middle, new Vector2(0f, 196f * scale), new Vector2(50f, 50f));
            // Sectors count from 1 but the prize array from 0, hence n - 1; PaysGems takes the
            // sector number itself.
            var amount = Label("Amount", spoke.Transform, FortuneWheelManager.Prizes[n - 1].ToString(CultureInfo.InvariantCulture), 40f,
                gems ? Color.Hex("#e9f6ff") : Color.White, Middle, new Vector2(0f, 140f * scale), new Vector2(110f, 48f));
            amount.BestFit = true;
            amount.MinSize = 20f;
        }
        // Pointer, hub and pop are children of the wheel, not of the circle, so they stay still
        // while the circle turns.
        Picture("Pointer", wheel.Transform, ArtSprite("wheel/pointer"), Top, new Vector2(0f, 52f), new Vector2(78f, 104f));
        var hub = IconButton("Hub", wheel.Transform, ArtSprite("wheel/hub"), Middle, Vector2.Zero, new Vector2(136f, 136f), logic.TurnWheelButtonClick);

        var delta = Element("Delta", wheel.Transform, Middle, new Vector2(0f, 0f), new Vector2(280f, 110f));
        delta.AddComponent<Image>().Sprite = HudPill(280f, 110f);
        var deltaIcon = Picture("Icon", delta.Transform, coin, Left, new Vector2(22f, 2f), new Vector2(76f, 76f));
        var deltaText = Label("DeltaCoinsText", delta.Transform, "+0", 70f, Color.Hex("#ffe680"), Middle, new Vector2(42f, 4f), new Vector2(170f, 100f));
        deltaText.BestFit = true;
        deltaText.MinSize = 30f;
        delta.SetActive(false);

        // The side card.
        var card = Element("Panel", fit.Transform, Middle, new Vector2(305f, -18f), new Vector2(400f, 470f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Panel(400f, 470f, Color.Hex("#1f4e6e"), 30f);
        var band = Element("Title", card.Transform, Top, new Vector2(0f, 36f), new Vector2(330f, 76f));
        band.AddComponent<Image>().Sprite = Pill(330f, 76f, ArtColors.Purple);
        Label("Text", band.Transform, "LUCKY WHEEL", 44f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(310f, 70f));
        Label("Rule", card.Transform, "ONE FREE SPIN EVERY DAY", 28f, Color.Hex("#ffe680"), Top, new Vector2(0f, -62f), new Vector2(360f, 40f));
        var status = Label("NextFreeTurnTimerText", card.Transform, "FREE SPIN READY!", 30f, Color.White, Top, new Vector2(0f, -112f), new Vector2(360f, 44f));
        status.BestFit = true;
        status.MinSize = 18f;
        var coins = CounterPill("Coins", card.Transform, coin, "0", Top, new Vector2(-88f, -176f), new Vector2(170f, 60f), out _);
        var gems2 = CounterPill("Gems", card.Transform, gem, "0", Top, new Vector2(88f, -176f), new Vector2(170f, 60f), out _);
        // Runs the same handler as the hub, but only this button is handed to the manager, as
        // FreeTurnButton.
        var spin = PillButton("FreeTurnButton", card.Transform, "SPIN", ArtColors.Green, Bottom, new Vector2(0f, 128f), new Vector2(300f, 92f),
            logic.TurnWheelButtonClick, ArtSprite("ui/play"));
        PillButton("ButtonClose", card.Transform, "CLOSE", ArtColors.Red, Bottom, new Vector2(0f, 34f), new Vector2(220f, 76f), screen.Close);

        logic.FreeTurnButton = spin;
        logic.Circle = circle.Transform;
        logic.DeltaObject = delta;
        logic.DeltaCoinsText = deltaText;
        logic.CoinsDeltaImage = deltaIcon;
        logic.NextFreeTurnTimerText = status;
        logic.coinBalanceText = coins;
        logic.gemBalanceText = gems2;
        logic.coinSprite = coin;
        logic.gemSprite = gem;
        _ = hub;

        // Climbs two levels from the touch-to-play control, so the object put away is its
        // grandparent; changing that nesting in the start screen changes what gets hidden.
        screen.hiddenWhileOpen = new[] { ui.touchToPlay.Transform.Parent!.Parent!.GameObject };
        root.AddComponent<UiPopup>().mainPanel = body;
        // The screen has recorded no earlier states for the array just assigned, and its OnDisable
        // stops at the shorter of the two arrays, so this first switch-off leaves the
        // touch-to-play control as it was.
        root.SetActive(false);

        // The start screen's button, in its slot of the bottom-right row.
        var menu = canvas.GetChild(0);
        // No click handler is passed because the opener is a component on the button's own object
        // and can only be added, then bound, once the button exists.
        var button = IconButton("LuckyWheelButton", menu, ArtSprite("wheel/button"), StartScreenSlots.SlotAnchor,
            StartScreenSlots.Slot(StartScreenSlots.LuckyWheel), new Vector2(StartScreenSlots.SlotSize, StartScreenSlots.SlotSize), null);
        var opener = button.GameObject.AddComponent<LuckyWheelButton>();
        button.OnClick.AddListener(opener.Press);
        // Starts at zero; LuckyWheelButton sets it to 1 or 0 on its first update after being
        // enabled, then every half second.
        opener.badge = CounterBadge("Ready", button.Transform, 0, 36f);
        return root;
    }
}
