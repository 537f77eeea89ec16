/*
 * Adds the gift slot, free-coin slot and life bar to the main menu, and the reward window and life
 * popup to the canvas, then wires each to the component that runs it. BuildStartScreen calls both
 * Ensure methods first, then builds the reward window, because Gift needs its two layers. Gift in
 * turn hands its DailyReward back to the window's RewardWindowClose, so a tap on the window
 * reaches the gift that opened it. SlotButton, Caption and ReadyBadge supply the shared pieces;
 * they return the inner parts whose state the components change later. LifePopupPanel is a
 * separate entry point that returns its root hidden.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The start screen's time-based features: the gift button and the free-coin event button in their slots of the
/// bottom-right row, the life bar ("LifeBar") under the balances, the reward window of the gift (on top of the
/// canvas) and the life popup (Canvas child 12).
/// </summary>
internal static class TimerFeaturesBuilder
{
    public const string RewardWindowName = "RewardUI";
    public const string RewardBackgroundName = "RewardUIBG";

    /// <summary>The start-screen buttons (into the main menu, Canvas child 0) and the reward window (last on the canvas).</summary>
    public static void BuildStartScreen(Transform canvas)
    {
        // The main menu must already be child 0 of the canvas; the three widgets below become its
        // children and so hide together with it.
        var menu = canvas.GetChild(0);
        Configuration.Ensure();
        TimeManager.Ensure();
        // Built before the gift, which stores both objects. The layers join the canvas at this
        // moment, so a layer added to the canvas afterwards would lie above them.
        var (window, background) = RewardWindow(canvas);
        // The balances follow the stored coins by themselves (NGameData).
        Gift(menu, window, background);
        FreeCoins(menu, canvas);
        LifeBar(menu);
    }

    // ---- the gift ----

    private static void Gift(Transform menu, GameObject window, GameObject background)
    {
        var button = SlotButton("DailyGift", menu, StartScreenSlots.DailyGift, ArtColors.Orange, ArtSprite("ui/gift-box"), out var root);
        // A half-clear plate exactly the size of the slot. It is created after the icon but before
        // the captions and badge, so it darkens the icon and leaves the texts at full brightness.
        var dim = Picture("Running", root.Transform, Plate(StartScreenSlots.SlotSize, StartScreenSlots.SlotSize, Ink, 22f, "slot-dim"), Middle, Vector2.Zero,
            new Vector2(StartScreenSlots.SlotSize, StartScreenSlots.SlotSize));
        dim.Color = new Color(1f, 1f, 1f, 0.45f);
        var ready = Caption(root.Transform, "Ready", "FREE");
        var time = Caption(root.Transform, "Time", "00:10:00");
        var badge = ReadyBadge(root.Transform);

        var timer = root.AddComponent<NTimer>();
        timer.keyTimmer = DailyReward.TimerKey;
        // Minutes to seconds: 10 minutes would give 600.
        timer.period = DailyReward.GiftMinutes * 60f;
        timer.timerText = time;
        timer.button = button;
        // Caption returns the label inside its pill, so the parent is taken here to switch pill
        // and text as one. The waiting look (dim plate, time) and the ready look (FREE) go in
        // opposite lists; a new part of either look belongs in the matching list.
        timer.ActiveObject = new GameObject?[] { dim.GameObject, time.GameObject.Transform.Parent!.GameObject };
        timer.DisableObject = new GameObject?[] { ready.GameObject.Transform.Parent!.GameObject };

        var gift = root.AddComponent<DailyReward>();
        gift.rewardTimer = timer;
        gift.timeLabel = time;
        gift.timerButton = button;
        gift.rewardUI = window;
        gift.rewardUIBG = background;
        gift.dailyRewardBtn = root;
        gift.readyBadge = badge;
        button.OnClick.AddListener(gift.rewardClicked);
        // The window exists before the gift does, so its closer can only get this reference now.
        // Without it, Close would go straight to the window's controller and bypass DailyReward.
        window.GetComponent<RewardWindowClose>()!.gift = gift;
    }

    /// <summary>The reward window: a dim layer, the sunburst, the gift box, the amount with its coin, CONGRATULATIONS.</summary>
    private static (GameObject Window, GameObject Background) RewardWindow(Transform canvas)
    {
        // A sibling of the window, not its child, so the two are switched on and off separately.
        // It is created first so that it lies under the window, and its tint stops pointer input
        // from reaching the menu.
        var background = Layer(RewardBackgroundName, canvas);
        Tint("Dim", background.Transform, Ink.WithAlpha(0.7f), blocksPointer: true);
        background.SetActive(false);

        var window = Layer(RewardWindowName, canvas);
        var sunburst = Picture("Sunburst", window.Transform, Sunburst(), Middle, new Vector2(0f, 30f), new Vector2(620f, 620f));
        sunburst.Color = new Color(1f, 1f, 1f, 0.6f);
        sunburst.GameObject.AddComponent<RewardBurstAnimation>();
        var box = Picture("GiftBox", window.Transform, ArtSprite("ui/gift-box"), Middle, new Vector2(0f, 30f), new Vector2(220f, 220f));
        // Groups coin and amount so they can be moved or scaled as one; the controller receives
        // the group as well as the coin and the amount on their own.
        var reward = Element("Reward", window.Transform, Middle, new Vector2(0f, 40f), new Vector2(420f, 150f));
        var coin = Picture("Coin", reward.Transform, ArtSprite("ui/coin"), Left, new Vector2(40f, 0f), new Vector2(120f, 120f));
        var amount = Label("Amount", reward.Transform, "0", 110f, ArtColors.GoldLight, Left, new Vector2(180f, 6f), new Vector2(230f, 140f), TextAnchor.MiddleLeft);
        var congrats = Label("Congrats", window.Transform, "CONGRATULATIONS", 76f, Color.White, Middle, new Vector2(0f, -130f), new Vector2(900f, 100f));
        // A child of the CONGRATULATIONS label, so it appears and disappears with it; the negative
        // offset hangs it below that label's box.
        var hint = Label("Hint", congrats.Transform, "TAP TO CLOSE", 26f, Cream, Bottom, new Vector2(0f, -40f), new Vector2(400f, 34f));
        hint.Color = Cream.WithAlpha(0.85f);

        var closer = window.AddComponent<Image>();
        // Fully transparent but still a raycast target: it draws nothing, yet gives the button a
        // surface as large as the layer, so a tap anywhere counts.
        closer.Color = new Color(0f, 0f, 0f, 0f);
        closer.RaycastTarget = true;
        var tap = window.AddComponent<Button>();
        var close = window.AddComponent<RewardWindowClose>();
        tap.OnClick.AddListener(close.Close);
        // Esc closes it like a tap (refused while the show runs) instead of reaching the quit question under it.
        window.AddComponent<UiModal>().onBack = close.Close;

        // Modal: Esc and touch-to-play wait for it; Esc closes it once its show is over.
        UiModal.Make(window, MenuPopupsBuilder.PanelOrder + 5).onBack = close.Close;
        var controller = window.AddComponent<RewardUIController>();
        controller.animatedGiftBox = box.Transform;
        controller.congratsText = congrats.GameObject;
        controller.sunburst = sunburst.GameObject;
        controller.reward = reward;
        controller.coinIcon = coin.GameObject;
        controller.rewardText = amount;
        controller.rewardUIBG = background;
        // Hidden only after all the wiring is done; the window and its background both start
        // inactive.
        window.SetActive(false);
        return (window, background);
    }

    private static Sprite Sunburst() => Cached("hud/reward-sunburst", () =>
    {
        // The same 620 as the Sunburst picture in RewardWindow, so the drawing is shown unscaled;
        // c is both the centre and the ray length, 310.
        const float size = 620f, c = size / 2f;
        var p = new VectorPicture(size, size);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays start 22.5 degrees apart and each is 11.25 wide, so rays and gaps are
            // equal and the circle closes. Ray 1 runs from 22.5 to 33.75 degrees.
            float a0 = i * MathF.PI / 8f, a1 = a0 + MathF.PI / 16f;
            p.FillPolygon(ArtColors.GoldLight, new Vector2(c, c), new Vector2(c + MathF.Cos(a0) * c, c + MathF.Sin(a0) * c), new Vector2(c + MathF.Cos(a1) * c, c + MathF.Sin(a1) * c));
        }
        // Drawn after the rays to cover the point where they meet. Its radius is about 130, so it
        // shows roughly 20 units past the sides of the 220-wide gift box.
        p.FillCircle(c, c, c * 0.42f, ArtColors.Gold, 0.55f);
        return p;
    });

    // ---- the free-coin event ----

    private static void FreeCoins(Transform menu, Transform canvas)
    {
        var button = SlotButton("FreeCoinEvent", menu, StartScreenSlots.FreeCoinEvent, ArtColors.Blue, ArtSprite("ui/coin"), out var root);
        Picture("Video", root.Transform, ArtSprite("ui/play"), Middle, new Vector2(22f, 6f), new Vector2(34f, 34f));
        var state = Caption(root.Transform, "State", DailyEvent.Idle);
        // Countdown and Left share one rectangle just above the slot's top edge. Both start empty,
        // and text in both at once would overlap.
        var countdown = Label("Countdown", root.Transform, "", 19f, Color.White, Top, new Vector2(0f, 26f), new Vector2(120f, 26f));
        var left = Label("Left", root.Transform, "", 19f, ArtColors.GoldLight, Top, new Vector2(0f, 26f), new Vector2(120f, 26f));
        var badge = ReadyBadge(root.Transform);

        var ev = root.AddComponent<DailyEvent>();
        ev.timerButton = button;
        ev.timeLabel = state;
        ev.countdownText = countdown;
        ev.CountNumAds = left;
        ev.readyBadge = badge;
        // The toast goes on the canvas, not in the menu, which is the only use of the canvas here.
        // A payment of 50 reads "+50 COINS".
        ev.paid = coins => Toast(canvas, "+" + coins.ToString(CultureInfo.InvariantCulture) + " COINS", ArtSprite("ui/coin"));
        button.OnClick.AddListener(ev.FreeCoinWatchAds);
    }

    // ---- the life bar and the life popup ----

    private static void LifeBar(Transform menu)
    {
        var size = StartScreenSlots.LifeBarSize;
        var bar = Element(Life.ObjectName, menu, TopRight, StartScreenSlots.LifeBarOffset, size);
        var image = bar.AddComponent<Image>();
        image.Sprite = HudPill(size.X, size.Y);
        var button = bar.AddComponent<Button>();
        button.Colors = ButtonColors;
        bar.AddComponent<PressSink>();
        // 64 units in a 56-unit bar, so the heart stands out a little above and below it.
        var heart = Picture("Heart", bar.Transform, ArtSprite("ui/heart-lit"), Left, new Vector2(4f, 1f), new Vector2(size.Y + 8f, size.Y + 8f));
        var count = Label("Count", heart.Transform, "5", 28f, Color.White, Middle, new Vector2(0f, 2f), new Vector2(60f, 40f));
        // The width keeps the text clear of its neighbours: in the 260-unit bar the heart ends at
        // 68, this box spans 76 to 196, and the plus starts at 206.
        var time = Label("Timer", bar.Transform, "5/5", size.Y * 0.56f, Color.White, Middle, new Vector2(6f, 3f), new Vector2(size.X - 140f, size.Y));
        Picture("Plus", bar.Transform, ArtSprite("ui/life-plus"), Right, new Vector2(-8f, 1f), new Vector2(size.Y - 10f, size.Y - 10f));
        var badge = ReadyBadge(bar.Transform);

        var life = bar.AddComponent<Life>();
        life.lifeText = count;
        life.timerText = time;
        life.readyBadge = badge;
        button.OnClick.AddListener(life.OpenPopup);
    }

    /// <summary>The life popup at Canvas child 12.</summary>
    public static GameObject LifePopupPanel(Transform canvas)
    {
        var root = PopupPanel("LifePopup", canvas, "LIVES", ArtColors.Red, new Vector2(600f, 440f), out var card);
        var popup = root.GetComponent<UiPopup>()!;
        Picture("Heart", card, ArtSprite("ui/heart-lit"), Top, new Vector2(-165f, -92f), new Vector2(84f, 84f));
        var remain = Label("LifeRemain", card, "Life: 5/5", 50f, Ink, Top, new Vector2(55f, -100f), new Vector2(300f, 70f), TextAnchor.MiddleLeft, rim: false);
        var coins = Label("YourCoins", card, "YOU HAVE 0", 24f, Color.Hex("#6b5a3a"), Top, new Vector2(0f, -176f), new Vector2(500f, 32f), rim: false);
        // Lies across the same strip of the card as the BUY and WATCH buttons, so it can't be
        // shown legibly together with them; the component gets all three objects.
        var full = Label("Full", card, "YOUR LIVES ARE FULL", 36f, ArtColors.GreenDark, Middle, new Vector2(0f, -60f), new Vector2(520f, 60f), rim: false);

        // Added before the buttons because they bind to its methods as they are created. Its
        // fields are filled further down, while the popup has not yet been handed to the caller.
        var component = root.AddComponent<LifePopup>();
        var buy = PillButton("ButtonBuy", card, "BUY", ArtColors.Green, Bottom, new Vector2(-130f, 92f), new Vector2(220f, 86f), component.RecoveryButtonClick, ArtSprite("ui/heart-lit"));
        // A child of the buy button, hung under its lower edge, so hiding the button hides the
        // price too. The FREE label does the same for WATCH.
        var price = Element("Price", buy.Transform, Bottom, new Vector2(0f, -44f), new Vector2(160f, 40f));
        Picture("Coin", price.Transform, ArtSprite("ui/coin-small"), Left, new Vector2(20f, 0f), new Vector2(34f, 34f));
        var cost = Label("Cost", price.Transform, "100", 30f, Ink, Left, new Vector2(60f, 2f), new Vector2(90f, 38f), TextAnchor.MiddleLeft, rim: false);
        var watch = PillButton("ButtonWatch", card, "WATCH", ArtColors.Blue, Bottom, new Vector2(130f, 92f), new Vector2(220f, 86f), component.ViewRewardLife, ArtSprite("ui/play"));
        Label("Free", watch.Transform, "FREE", 30f, ArtColors.GreenDark, Bottom, new Vector2(0f, -44f), new Vector2(160f, 40f), rim: false);
        IconButton("Close", card, ArtSprite("ui/close"), TopRight, new Vector2(16f, 16f), new Vector2(72f, 72f), component.Close);

        component.lifeRemain = remain;
        component.recoveryCost = cost;
        component.coinsText = coins;
        component.fullText = full;
        component.recoveryButton = buy.GameObject;
        component.videoAdsButton = watch.GameObject;
        // The component opens and closes the panel through these two delegates, so the UiPopup on
        // the root does the actual showing and hiding.
        component.show = popup.Show;
        component.hide = popup.Hide;
        UiModal.Make(root, MenuPopupsBuilder.PanelOrder).onBack = component.Close;
        root.SetActive(false);
        return root;
    }

    // ---- pieces ----

    private static Button SlotButton(string name, Transform menu, int slot, Color color, Sprite? icon, out GameObject root)
    {
        float s = StartScreenSlots.SlotSize;
        // Slots count leftwards from the right edge: slot 2 sits at x = -(24 + 2 * 104) = -232 and
        // slot 3 at -336, both 24 above the bottom.
        root = Element(name, menu, StartScreenSlots.SlotAnchor, StartScreenSlots.Slot(slot), new Vector2(s, s));
        var image = root.AddComponent<Image>();
        image.Sprite = Plate(s, s, color, 22f, "slot");
        var button = root.AddComponent<Button>();
        var colors = ButtonColors;
        button.Colors = colors;
        root.AddComponent<PressSink>();
        // Raised by 10 so that the caption pill along the bottom covers only the icon's lowest few
        // units.
        Picture("Icon", root.Transform, icon, Middle, new Vector2(0f, 10f), new Vector2(s * 0.62f, s * 0.62f));
        return button;
    }

    /// <summary>A small dark caption pill across the bottom of a slot button.</summary>
    private static Text Caption(Transform slot, string name, string text)
    {
        float s = StartScreenSlots.SlotSize;
        var pill = Element(name, slot, Bottom, new Vector2(0f, 2f), new Vector2(s - 4f, 30f));
        var image = pill.AddComponent<Image>();
        image.Sprite = HudPill(s - 4f, 30f);
        image.RaycastTarget = false;
        var label = Label("Text", pill.Transform, text, 19f, Color.White, Middle, new Vector2(0f, 2f), new Vector2(s + 10f, 28f));
        // Longer texts such as a running time shrink to fit, but not below size 12.
        label.BestFit = true;
        label.MinSize = 12f;
        return label;
    }

    /// <summary>The small "ready" badge at the top right of a button (shown by its owner).</summary>
    private static GameObject ReadyBadge(Transform parent)
    {
        var badge = CounterBadge("ReadyBadge", parent, 1, 34f);
        // Starts hidden; the component that receives the badge must switch it on.
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}

/// <summary>The reward window's tap: closes it once its show is over.</summary>
public sealed class RewardWindowClose : Behaviour
{
    /// <summary>
    /// Set by Gift once the DailyReward exists; while it is null, Close falls back to the
    /// controller on the same object, and does nothing if there is none.
    /// </summary>
    public DailyReward? gift;

    public void Close()
    {
        if (gift != null) gift.HideRewardUI();
        else GetComponent<RewardUIController>()?.Close();
    }
}
