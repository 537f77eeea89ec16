/*
 * Builds the poker table under the canvas and fills in the controller that runs it. Build adds
 * CanvasController to the root before the widgets, because each step stores references in its
 * fields or binds a button to one of its methods. The five card views get their sprites from three
 * arrays loaded once, and PrizeTable adds a second, hidden layer whose OK button calls the same
 * controller. Finally Build assigns PokerBonus.StepIn to RunEnd.BeforeMissionScreen, replacing any
 * earlier value rather than adding to it, and returns the root inactive.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The poker bonus table (Canvas child 10): on a dim layer a felt-green card with the title, the chip and coin
/// counters, the five cards (face layers over the card, the back on top until dealt), the hand's result strip
/// (its picture, name and prize), the DEAL, CASH and CLOSE buttons, the "+100" of a cash-out, and the prize table
/// behind the PRIZES button. <see cref="CanvasController"/> drives it.
/// </summary>
internal static class PokerScreenBuilder
{
    public static readonly Color Felt = Color.Hex("#1d6b47");

    public static GameObject Build(Transform canvas)
    {
        var root = Layer("Poker", canvas);
        Tint("Dim", root.Transform, Ink.WithAlpha(0.7f), blocksPointer: true);
        var logic = root.AddComponent<CanvasController>();

        // Narrower windows than 16:9 shrink the table so it stays whole.
        var fit = Layer("Fit", root.Transform);
        // The shrinking sits on a layer of its own between the root and the panel. The dim and the
        // prize table hang directly on the root, so they stay outside this layer and the dim keeps
        // covering the whole screen.
        var shrink = fit.AddComponent<ShrinkOnNarrow>();
        shrink.fullWidth = 980f;
        shrink.range = 300f;
        shrink.minScale = 0.7f;
        var cardGo = Element("Panel", fit.Transform, Middle, new Vector2(0f, -10f), new Vector2(940f, 620f));
        var card = cardGo.Transform;
        var panelImage = cardGo.AddComponent<Image>();
        panelImage.Sprite = Panel(940f, 620f, Felt, 34f);
        var band = Element("Title", card, Top, new Vector2(0f, 36f), new Vector2(420f, 80f));
        band.AddComponent<Image>().Sprite = Pill(420f, 80f, ArtColors.Orange);
        Label("Text", band.Transform, "POKER BONUS", 48f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(400f, 74f));

        logic.numberPocker = CounterPill("Chips", card, ArtSprite("ui/poker-chip"), "x 0", TopLeft, new Vector2(34f, -58f), new Vector2(190f, 60f), out _);
        logic.yourCoin = CounterPill("Coins", card, ArtSprite("ui/coin"), "0", TopRight, new Vector2(-34f, -58f), new Vector2(220f, 60f), out _);
        PillButton("ButtonPrizes", card, "PRIZES", ArtColors.Blue, Top, new Vector2(0f, -62f), new Vector2(170f, 54f), logic.PrizesClickEnable);

        // The five cards.
        var row = Element("Cards", card, Middle, new Vector2(0f, 62f), new Vector2(800f, 230f));
        // Each key joins the index and the suit's name, so the order of CardArt.SuitKeys decides
        // both the sprite that is looked up and its place in the array.
        var suits = Enumerable.Range(0, 4).Select(s => ArtSprite($"card/suit/{s.ToString(CultureInfo.InvariantCulture)}-{CardArt.SuitKeys[s]}")).ToArray();
        var ranks = Enumerable.Range(0, 13).Select(k => ArtSprite("card/rank/" + k.ToString(CultureInfo.InvariantCulture))).ToArray();
        string[] faces = { "jack", "queen", "king", "ace" };
        // The keys are numbered 9 to 12 but the array runs from 0 to 3: position 0 is
        // "card/avatar/9-jack" and position 3 is "card/avatar/12-ace". A lookup by the key's
        // number has to subtract 9 first.
        var avatars = Enumerable.Range(0, 4).Select(i => ArtSprite($"card/avatar/{(i + 9).ToString(CultureInfo.InvariantCulture)}-{faces[i]}")).ToArray();
        for (int i = 0; i < 5; i++)
        {
            // Subtracting 2 centres the row on the third card: the x offsets are -316, -158, 0,
            // 158 and 316.
            var c = Element("Card" + i.ToString(CultureInfo.InvariantCulture), row.Transform, Middle, new Vector2((i - 2) * 158f, -14f), new Vector2(CardArt.CardWidth, CardArt.CardHeight));
            var face = c.AddComponent<Image>();
            face.Sprite = ArtSprite("card/face");
            face.RaycastTarget = false;
            var view = c.AddComponent<TestAnimState>();
            view.imgCard = Picture("Suit", c.Transform, suits[0], Middle, new Vector2(0f, -14f), new Vector2(82f, 82f));
            view.imgNumber = Picture("Rank", c.Transform, ranks[0], TopLeft, new Vector2(10f, -10f), new Vector2(46f, 46f));
            view.imgAvatar = Picture("Avatar", c.Transform, avatars[0], Middle, new Vector2(6f, -18f), new Vector2(96f, 120f));
            view.imgCornerSuit = Picture("CornerSuit", c.Transform, suits[0], TopLeft, new Vector2(17f, -58f), new Vector2(32f, 32f));
            // The back is created after the suit, rank and avatar so that it draws over them;
            // placed earlier, it would leave an undealt card's face visible.
            view.back = Picture("Back", c.Transform, ArtSprite("card/back"), Middle, Vector2.Zero, new Vector2(CardArt.CardWidth, CardArt.CardHeight)).GameObject;
            // All five views hold the same three array instances, so replacing an element through
            // one card would change it for the others too.
            view.spriteCards = suits;
            view.spriteNumber = ranks;
            view.spriteAvatar = avatars;
            // The slot is written by index and the collection is not created here, so the
            // controller must already have room for five cards when Build runs.
            logic.cards[i] = view;
        }

        // The hand's result.
        var bonus = Element("Bonus", card, Middle, new Vector2(0f, -128f), new Vector2(700f, 120f));
        var plate = bonus.AddComponent<Image>();
        plate.Sprite = HudPill(700f, 120f);
        plate.RaycastTarget = false;
        logic.imgForm = Picture("Form", bonus.Transform, ArtSprite("card/hand/1"), Left, new Vector2(28f, 2f), new Vector2(160f, 100f));
        logic.formText = Label("FormText", bonus.Transform, "", 46f, ArtColors.GoldLight, Left, new Vector2(210f, 24f), new Vector2(460f, 56f), TextAnchor.MiddleLeft);
        logic.formText.BestFit = true;
        logic.formText.MinSize = 22f;
        logic.bonusIcon = Picture("PrizeIcon", bonus.Transform, ArtSprite("ui/coin"), Left, new Vector2(206f, -26f), new Vector2(84f, 48f));
        logic.bonusText = Label("BonusText", bonus.Transform, "", 36f, Color.White, Left, new Vector2(298f, -26f), new Vector2(380f, 48f), TextAnchor.MiddleLeft);
        logic.bonusText.BestFit = true;
        logic.bonusText.MinSize = 18f;
        bonus.SetActive(false);
        logic.bonusCanvas = bonus;
        // This message, the result strip and the hint below share the same spot, 128 units under
        // the card's middle. Strip and message start hidden and only the hint starts visible;
        // showing two at once would overlap them.
        logic.noHandText = Label("NoHand", card, "NO HAND - DEAL AGAIN!", 40f, Color.White, Middle, new Vector2(0f, -128f), new Vector2(700f, 60f));
        logic.noHandText.GameObject.SetActive(false);
        // Hand values start at 1 and the array at 0, so the picture for value v is at v - 1: one
        // pair (1) is at index 0, four of a kind (7) at index 6.
        logic.formCardImage = Enumerable.Range(1, 7).Select(v => ArtSprite("card/hand/" + v.ToString(CultureInfo.InvariantCulture))).ToArray();
        // The array follows WeaponArt.Keys in length and order. A new key needs a sprite named
        // with its index and key, and reordering the keys changes the names looked up for the
        // moved ones.
        logic.gunTypeSprite = Enumerable.Range(0, WeaponArt.Keys.Length).Select(i => ArtSprite("weapon/hud/" + i.ToString(CultureInfo.InvariantCulture) + "-" + WeaponArt.Keys[i])).ToArray();
        logic.coinSprite = ArtSprite("ui/coin");

        // The buttons.
        logic.buttonDraw = PillButton("ButtonDraw", card, "DEAL", ArtColors.Green, Bottom, new Vector2(-280f, 36f), new Vector2(250f, 86f), logic.ButtonClicked, ArtSprite("ui/play"));
        logic.buttonCash = PillButton("ButtonCash", card, "CASH", ArtColors.Orange, Bottom, new Vector2(0f, 36f), new Vector2(250f, 86f), logic.CashClick, ArtSprite("ui/coin"));
        logic.buttonClose = PillButton("ButtonClose", card, "CLOSE", ArtColors.Red, Bottom, new Vector2(280f, 36f), new Vector2(250f, 86f), logic.CloseMenu);
        logic.hintText = Label("Hint", card, "EACH CHIP: ONE DEAL, OR CASH IT FOR 100 COINS", 28f, Color.Hex("#d9f5e3"), Middle, new Vector2(0f, -128f), new Vector2(800f, 40f), rim: false);

        var cash = Element("CashAnimation", card, TopRight, new Vector2(-40f, -122f), new Vector2(200f, 56f));
        Picture("Coin", cash.Transform, ArtSprite("ui/coin"), Left, new Vector2(10f, 0f), new Vector2(48f, 48f));
        Label("Text", cash.Transform, "+100", 44f, ArtColors.GoldLight, Right, new Vector2(-12f, 3f), new Vector2(130f, 56f), TextAnchor.MiddleRight);
        cash.SetActive(false);
        logic.cashAnimationObj = cash;

        // Built after the table and on the root, so it lies over the table, and its own dim keeps
        // clicks from reaching the buttons underneath.
        logic.canvasPrizesTutorial = PrizeTable(root.Transform, logic);

        root.AddComponent<UiPopup>().mainPanel = cardGo;
        root.SetActive(false);
        // The end of a run that completed missions passes by the table first.
        RunEnd.BeforeMissionScreen = PokerBonus.StepIn;
        return root;
    }

    /// <summary>The prize table: every hand with its picture and what it pays.</summary>
    private static GameObject PrizeTable(Transform parent, CanvasController logic)
    {
        var layer = Layer("Prizes", parent);
        Tint("Dim", layer.Transform, Ink.WithAlpha(0.5f), blocksPointer: true);
        var card = Element("Panel", layer.Transform, Middle, new Vector2(0f, -10f), new Vector2(640f, 620f));
        card.AddComponent<Image>().Sprite = Panel(640f, 620f, Cream, 30f);
        var band = Element("Title", card.Transform, Top, new Vector2(0f, 34f), new Vector2(340f, 76f));
        band.AddComponent<Image>().Sprite = Pill(340f, 76f, ArtColors.Blue);
        Label("Text", band.Transform, "PRIZES", 44f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(320f, 70f));
        (int Value, string Name, string Prize)[] rows =
        {
            (7, "FOUR OF A KIND / STRAIGHT FLUSH", "700"),
            (6, "FULL HOUSE", "600"),
            (5, "FLUSH", "500"),
            (4, "STRAIGHT", "400"),
            (3, "THREE OF A KIND", "300"),
            (2, "TWO PAIR", "200"),
            (1, "ONE PAIR", "FREE WEAPON"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Object names and pictures use the hand's value, not its position: the first line is
            // "Row7" with "card/hand/7". The prize is display text only and is not passed to the
            // controller, so editing it here changes just what the player reads.
            var (v, name, prize) = rows[i];
            var line = Element("Row" + v.ToString(CultureInfo.InvariantCulture), card.Transform, Top, new Vector2(0f, -58f - i * 60f), new Vector2(580f, 56f));
            Picture("Form", line.Transform, ArtSprite("card/hand/" + v.ToString(CultureInfo.InvariantCulture)), Left, new Vector2(0f, 0f), new Vector2(86f, 54f));
            var n = Label("Name", line.Transform, name, 26f, Ink, Left, new Vector2(96f, 2f), new Vector2(330f, 50f), TextAnchor.MiddleLeft, rim: false);
            n.BestFit = true;
            n.MinSize = 14f;
            // One pair (value 1) pays a weapon, so its line has no coin, and the label widens from
            // 70 to 150 to hold "FREE WEAPON".
            bool coins = v >= 2;
            if (coins) Picture("Coin", line.Transform, ArtSprite("ui/coin-small"), Right, new Vector2(-74f, 0f), new Vector2(30f, 30f));
            Label("Prize", line.Transform, prize, 28f, ArtColors.GreenDark, Right, new Vector2(0f, 2f), new Vector2(coins ? 70f : 150f, 50f), TextAnchor.MiddleRight, rim: false);
        }
        PillButton("ButtonOk", card.Transform, "OK", ArtColors.Green, Bottom, new Vector2(0f, 30f), new Vector2(200f, 74f), logic.prizesClickDisable);
        layer.SetActive(false);
        return layer;
    }
}
