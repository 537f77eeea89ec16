using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Screens;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The run's panels other than the HUD, the pause screen, the second chance and the mission-level screen: weapon
/// pick (4: four weapon slots with their stars, price and free ribbon, the coins held, one clock bar), lucky coins (5), the holders for screens still to come (8-13), all stages cleared (14) and the
/// tutorial overlay.
/// </summary>
internal static class PanelBuilders
{
    /// <summary>The weapon pick's card: 800 × 196 at the bottom right, under the water line, clear of the boat and of the ammunition gauge.</summary>
    public static readonly Vector2 PickCardSize = new(800f, 196f);
    public static readonly Vector2 PickCardAt = new(-16f, 14f);
    /// <summary>The least room between the ammunition gauge's right end and the pick card.</summary>
    public const float PickCardGap = 16f;

    public static GameObject WeaponPick(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("SetUpGun", canvas);
        var pick = root.AddComponent<SetUpGun>();
        var card = Element("Panel", root.Transform, BottomRight, PickCardAt, PickCardSize);
        var image = card.AddComponent<Image>();
        image.Sprite = Panel(PickCardSize.X, PickCardSize.Y, Cream, 28f);
        pick.card = card.RectTransform!;
        pick.shownPosition = PickCardAt;
        pick.hiddenPosition = new Vector2(PickCardSize.X + 60f, PickCardAt.Y);
        pick.cardGroup = card.AddComponent<CanvasGroup>();
        // On narrower windows the card shrinks into its corner so that it ends where the HUD's ammunition gauge ends
        // (with a gap): the card's width follows the room left beside the gauge, one for one, down to 0.45 of it
        // (a window of about 11:10).
        var shrink = card.AddComponent<ShrinkOnNarrow>();
        const float minScale = 0.45f;
        shrink.fullWidth = HudBuilder.GaugeRight + PickCardGap - PickCardAt.X + PickCardSize.X;
        shrink.range = PickCardSize.X * (1f - minScale);
        shrink.minScale = minScale;
        pick.litStar = ArtSprite("ui/star-lit-small");
        pick.emptyStar = ArtSprite("ui/star-empty-small");

        var band = Element("Title", card.Transform, TopLeft, new Vector2(24f, 26f), new Vector2(330f, 56f));
        band.AddComponent<Image>().Sprite = Pill(330f, 56f, ArtColors.Orange);
        Label("Text", band.Transform, "PICK A WEAPON", 32f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(310f, 50f));

        var texts = new Text[4];
        var stars = new Image[4][];
        var free = new GameObject[4];
        Action[] picks = { pick.ButtonSixBallet, pick.ButtonRocket, pick.ButtonThreeGun, pick.ButtonFire };
        var slotSize = new Vector2(146f, 134f);
        for (int k = 0; k < 4; k++)
        {
            int slotIndex = k;
            string n = (k + 1).ToString(CultureInfo.InvariantCulture);
            int weapon = k + 1;
            var slot = Element("Gun" + n, card.Transform, TopLeft, new Vector2(22f + k * (slotSize.X + 10f), -36f), slotSize);
            slot.AddComponent<Image>().Sprite = Plate(slotSize.X, slotSize.Y, Color.Hex("#e9dcc0"), 16f, "gun-slot");
            var button = slot.AddComponent<Button>();
            button.Colors = ButtonColors;
            button.OnClick.AddListener(picks[k]);
            slot.AddComponent<PressSink>();
            var sprite = ArtSprite("weapon/shop/" + weapon.ToString(CultureInfo.InvariantCulture) + "-" + WeaponArt.Keys[weapon]);
            var back = Picture("Back", slot.Transform, sprite, Top, new Vector2(0f, -12f), new Vector2(126f, 63f));
            back.Color = new Color(0.3f, 0.36f, 0.42f, 0.55f);
            var fill = Picture("Icon", slot.Transform, sprite, Top, new Vector2(0f, -12f), new Vector2(126f, 63f));
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 0f;
            pick.imageGunsBackGround[k] = back;
            pick.imageGunsFilled[k] = fill;
            Label("Key", slot.Transform, n, 24f, Color.White, TopLeft, new Vector2(6f, -2f), new Vector2(24f, 28f));
            var row = Element("Stars", slot.Transform, Top, new Vector2(0f, -78f), new Vector2(5 * 22f, 20f));
            stars[k] = new Image[5];
            for (int i = 0; i < 5; i++)
                stars[k][i] = Picture("Star" + i.ToString(CultureInfo.InvariantCulture), row.Transform, pick.emptyStar, Left, new Vector2(i * 22f, 0f), new Vector2(20f, 20f));
            var price = Element("Price", slot.Transform, Bottom, new Vector2(0f, 10f), new Vector2(120f, 32f));
            Picture("Coin", price.Transform, ArtSprite("ui/coin-small"), Left, new Vector2(8f, 0f), new Vector2(28f, 28f));
            texts[k] = Label("Text", price.Transform, "80", 30f, SetUpGun.PriceColor, Left, new Vector2(42f, 2f), new Vector2(74f, 32f), TextAnchor.MiddleLeft, rim: false);
            var ribbon = Element("Free", slot.Transform, TopRight, new Vector2(14f, 16f), new Vector2(100f, 34f));
            ribbon.AddComponent<Image>().Sprite = Pill(100f, 34f, ArtColors.Green);
            Label("Text", ribbon.Transform, "FREE x1", 20f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(92f, 30f));
            ribbon.SetActive(false);
            free[k] = ribbon;
            // Over everything, live only while the weapon is out of reach: a tap on it says why.
            var catcher = Layer("Refused", slot.Transform);
            var catcherImage = catcher.AddComponent<Image>();
            catcherImage.Color = new Color(1f, 1f, 1f, 0f);
            var refused = catcher.AddComponent<Button>();
            refused.Transition = SelectableTransition.None;
            refused.OnClick.AddListener(() => pick.Refused(slotIndex));
            catcher.SetActive(false);
            pick.buttonBuys[k] = button;
            pick.refusedCatchers[k] = refused;
        }
        (pick.sixBalletText, pick.rocketText, pick.threeLineGunText, pick.fireText) = (texts[0], texts[1], texts[2], texts[3]);
        (pick.starGun1, pick.starGun2, pick.starGun3, pick.starGun4) = (stars[0], stars[1], stars[2], stars[3]);
        (pick.freeSixBallet, pick.freeRocket, pick.freeThreeGunLine, pick.freeFire) = (free[0], free[1], free[2], free[3]);

        var coins = Element("Coins", card.Transform, Right, new Vector2(-20f, 2f), new Vector2(130f, 120f));
        Picture("Coin", coins.Transform, ArtSprite("ui/coin"), Top, new Vector2(0f, -4f), new Vector2(52f, 52f));
        pick.coinHave = Label("YourCoinHave", coins.Transform, "0", 34f, Ink, Bottom, new Vector2(0f, 12f), new Vector2(130f, 42f), rim: false);
        pick.coinHave.BestFit = true;
        pick.coinHave.MinSize = 18f;

        // One clock for the four weapons: it drains over the countdown.
        var clock = Element("Clock", card.Transform, BottomLeft, new Vector2(22f, 10f), new Vector2(614f, 24f));
        clock.AddComponent<Image>().Sprite = Plate(614f, 24f, HudFill, 8f, "pick-clock");
        var bar = Picture("Fill", clock.Transform, Cached("hud/pick-clock-fill", () =>
        {
            var p = new VectorPicture(64f, 16f);
            p.FillRect(0f, 0f, 64f, 16f, ArtColors.Gold);
            p.FillRect(0f, 2f, 64f, 4f, Color.White, 0.35f);
            return p;
        }), BottomLeft, new Vector2(7f, 8f), new Vector2(600f, 10f));
        bar.PreserveAspect = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 1f;
        pick.clockBar = bar;

        ui.setUpGunCanvas = root;
        root.SetActive(false);
        return root;
    }

    public static GameObject LuckyCoins(Transform canvas)
    {
        var root = Layer("LuckyCoin", canvas);
        var card = Element("Panel", root.Transform, Middle, new Vector2(0f, 40f), new Vector2(380f, 300f));
        var image = card.AddComponent<Image>();
        image.Sprite = Panel(380f, 300f, Color.Hex("#1f4e6e"), 30f);
        image.RaycastTarget = false;
        Picture("Clover", card.Transform, ArtSprite("ui/clover"), Middle, new Vector2(0f, 36f), new Vector2(150f, 150f));
        Label("Text", card.Transform, "LUCKY COINS!", 50f, Color.Hex("#7dff8a"), Bottom, new Vector2(0f, 26f), new Vector2(360f, 60f));
        root.AddComponent<UiPopup>().mainPanel = card;
        root.SetActive(false);
        return root;
    }

    public static GameObject Holder(Transform canvas, string name)
    {
        var root = Layer(name, canvas);
        root.SetActive(false);
        return root;
    }

    public static GameObject AllStagesCleared(Transform canvas)
    {
        var root = Layer("AllStagesCleared", canvas);
        Tint("Dim", root.Transform, Ink.WithAlpha(0.4f), blocksPointer: true);
        var card = Element("Panel", root.Transform, Middle, new Vector2(0f, 20f), new Vector2(720f, 330f));
        var image = card.AddComponent<Image>();
        image.Sprite = Panel(720f, 330f, Color.Hex("#1f4e6e"), 34f);
        StarRow("Stars", card.Transform, Top, new Vector2(0f, 40f), 3, 3, 96f);
        Label("Title", card.Transform, "ALL STAGES CLEARED!", 76f, Color.Hex("#ffe680"), Middle, new Vector2(0f, -6f), new Vector2(680f, 90f));
        Label("Sub", card.Transform, "NINE SEAS TAMED", 34f, Color.White, Bottom, new Vector2(0f, 38f), new Vector2(600f, 44f));
        root.AddComponent<UiPopup>().mainPanel = card;
        root.SetActive(false);
        return root;
    }

    /// <summary>One swipe hint: a pill with the arrow and the words, none of it taking the pointer.</summary>
    private static void Hint(Transform parent, string name, string arrow, string words, Vector2 at)
    {
        var pill = Element(name, parent, Right, at, new Vector2(360f, 110f));
        var image = pill.AddComponent<Image>();
        image.Sprite = HudPill(360f, 110f);
        image.RaycastTarget = false;
        Picture("Arrow", pill.Transform, ArtSprite(arrow), Left, new Vector2(16f, 0f), new Vector2(80f, 80f)).RaycastTarget = false;
        Label("Text", pill.Transform, words, 34f, Color.White, Left, new Vector2(110f, 3f), new Vector2(240f, 90f), TextAnchor.MiddleLeft).RaycastTarget = false;
    }

    public static GameObject Tutorial(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("TutorialObj", canvas);
        // Drawn under every panel (it sits after them in the canvas, where only runtime additions may go).
        var own = root.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = -1;
        // At the right, clear of the boat (which keeps to the left third, jumping and diving), at every window shape.
        Hint(root.Transform, "SwipeUp", "ui/arrow-up", "SWIPE UP TO JUMP", new Vector2(-40f, 150f));
        Hint(root.Transform, "SwipeDown", "ui/arrow-down", "SWIPE DOWN TO DIVE", new Vector2(-40f, 30f));
        root.AddComponent<TutorialHint>();
        ui.TutorialObj = root;
        root.SetActive(false);
        return root;
    }
}
