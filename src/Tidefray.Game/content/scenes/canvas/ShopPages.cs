/*
 * Builds the weapon page and the boat page of the shop in code and hangs both under a given frame.
 * Each method makes a page object, lays out its slots, fills every slot with pictures, labels and
 * buttons, and keeps the parts that change later in a row or card object. The finished array is
 * stored on the shop controller, which then has the texts, stars and buttons to update, while the
 * button clicks run its methods. Static texts and pictures are set once here; stats, previews and
 * weapon prices start as empty or "0" placeholders.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The shop's two pages, 940 × 560 under the tabs: five weapon rows (picture, name, stats, five stars, the next
/// star's change and price, or MAX) and five boat cards (picture, name, what it does; a lock with the unlocking
/// level and a gem price, or SELECT / SELECTED). The buttons call the controller.
/// </summary>
internal static class ShopPages
{
    public static readonly Vector2 PageSize = new(940f, 560f);
    private static readonly Vector2 PageAt = new(0f, -150f);
    private static readonly Color Card = Color.Hex("#1f4e6e");
    private static readonly Color Soft = Color.Hex("#cfe3f5");
    private static readonly Color Gold = Color.Hex("#ffe680");

    private static readonly Font PreviewFont = new("Lato Bold", Fonts.GameFonts.TextBoldFont);

    /// <summary>
    /// Invariant formatting keeps numbers in sprite keys and object names the same under any system
    /// culture.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static GameObject Weapons(Transform frame, SceneShopController shop)
    {
        var page = Element("PageWeapons", frame, Top, PageAt, PageSize);
        // Rows of 104 with gaps of 10 fill the page exactly: 5 × 104 + 4 × 10 = 560, the page
        // height. A sixth row or a taller one would run past the bottom.
        var slots = UiCanvas.Column("Weapon", page.Transform, Top, Vector2.Zero, WeaponStars.WeaponCount, new Vector2(PageSize.X, 104f), 10f);
        var rows = new ShopWeaponRow[WeaponStars.WeaponCount];
        // Handlers are picked by row index, so their order must follow WeaponStars.Names and
        // WeaponArt.Keys. A weapon count above the length of this array would throw at buy[i].
        Action[] buy = { shop.ClickButtonUpgradeNormal, shop.ClickButtonUpgradeSixBallet, shop.ClickButtonUpgradeRocket, shop.ClickButtonUpgradeThreeLine, shop.ClickButtonUpgradeFirer };
        for (int i = 0; i < rows.Length; i++)
        {
            var slot = slots[i];
            var bg = slot.AddComponent<Image>();
            bg.Sprite = Panel(PageSize.X, 104f, Card, 22f);
            bg.RaycastTarget = false;
            var st = slot.Transform;
            Picture("Picture", st, ArtSprite("weapon/shop/" + N(i) + "-" + WeaponArt.Keys[i]), Left, new Vector2(16f, 2f), new Vector2(150f, 76f));
            Label("Name", st, WeaponStars.Names[i], 34f, Color.White, TopLeft, new Vector2(180f, -12f), new Vector2(330f, 42f), TextAnchor.MiddleLeft);
            var row = new ShopWeaponRow();
            row.stats = Paragraph("Stats", st, "", 17f, Soft, BottomLeft, new Vector2(182f, 16f), new Vector2(340f, 28f));
            row.stats.Wrap = false;
            // Stars sit 38 apart and are 36 wide, so star 4 starts at 152 and ends at 188, inside
            // the 190 wide holder. They all begin with the empty sprite; the row keeps the images
            // so the sprite can be swapped later.
            var stars = Element("Stars", st, TopLeft, new Vector2(530f, -12f), new Vector2(5 * 38f, 36f));
            row.stars = new Image[WeaponStars.MaxStars];
            for (int k = 0; k < row.stars.Length; k++)
                row.stars[k] = Picture("Star" + N(k), stars.Transform, shop.emptyStar, Left, new Vector2(k * 38f, 0f), new Vector2(36f, 36f));
            // The body face has the arrow the display face lacks.
            row.preview = Paragraph("Preview", st, "", 20f, Gold, BottomLeft, new Vector2(532f, 14f), new Vector2(200f, 30f));
            row.preview.Font = PreviewFont;
            row.preview.Wrap = false;
            row.upgrade = PillButton("ButtonUpgrade", st, "0", ArtColors.Orange, Right, new Vector2(-16f, 2f), new Vector2(184f, 70f), buy[i], ArtSprite("ui/coin"));
            // The price is the button's own caption, looked up by the child name "Text". Renaming
            // that child in PillButton would make this line throw while the page is being built.
            row.price = row.upgrade.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            // The MAX plate has the same anchor, offset and size as the upgrade button, so only
            // one of the two should be visible. It starts hidden, with the button showing.
            var full = Element("Full", st, Right, new Vector2(-16f, 2f), new Vector2(184f, 70f));
            full.AddComponent<Image>().Sprite = Pill(184f, 70f, ArtColors.Gold);
            Label("Text", full.Transform, "MAX", 38f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(160f, 64f));
            full.SetActive(false);
            row.full = full;
            rows[i] = row;
        }
        shop.weapons = rows;
        return page;
    }

    public static GameObject Boats(Transform frame, SceneShopController shop)
    {
        var page = Element("PageBoats", frame, Top, PageAt, PageSize);
        var cardSize = new Vector2(178f, 540f);
        // Five cards of 178 with gaps of 12.5 fill the width: 5 × 178 + 4 × 12.5 = 940.
        var slots = UiCanvas.Row("Boat", page.Transform, Top, Vector2.Zero, BoatLocks.Count, cardSize, 12.5f);
        var cards = new ShopBoatCard[BoatLocks.Count];
        for (int n = 0; n < cards.Length; n++)
        {
            // The click lambdas need a copy made inside the loop. Capturing n itself would leave
            // every button with its final value, cards.Length, which is no valid boat index.
            int number = n;
            var slot = slots[n];
            var bg = slot.AddComponent<Image>();
            bg.Sprite = Panel(cardSize.X, cardSize.Y, Card, 22f);
            bg.RaycastTarget = false;
            var st = slot.Transform;
            var name = Label("Name", st, BoatLocks.Names[n], 30f, Color.White, Top, new Vector2(0f, -18f), new Vector2(158f, 70f));
            name.Wrap = true;
            Picture("Picture", st, ArtSprite("boat/shop/" + N(n) + "-" + BoatArt.Keys[n]), Top, new Vector2(0f, -96f), new Vector2(164f, 82f));
            Paragraph("About", st, n == 0 ? "Light and quick. No armour: every bullet reaches you." : "Armoured hull: gunmen's bullets stop at it.",
                16f, Soft, Top, new Vector2(0f, -196f), new Vector2(150f, 96f), TextAnchor.UpperCenter);
            var card = new ShopBoatCard();
            // Boat 0 gets no lock and no price button, so imgLockBoat, boatBuy and boatPrice are
            // not assigned for it. Code that walks the cards has to allow for that.
            if (n > 0)
            {
                var lockGo = Element("Lock", st, Top, new Vector2(0f, -300f), new Vector2(158f, 130f));
                Picture("Icon", lockGo.Transform, ArtSprite("ui/lock"), Top, Vector2.Zero, new Vector2(64f, 64f), raycast: true);
                Label("Level", lockGo.Transform, "LEVEL " + N(BoatLocks.UnlockLevel[n]), 30f, Gold, Bottom, new Vector2(0f, 20f), new Vector2(158f, 40f));
                card.imgLockBoat = lockGo;
                // The gem price is fixed text from BoatLocks, unlike the weapon prices, which
                // start at "0". The caption is still kept in boatPrice so it can be changed.
                card.boatBuy = PillButton("ButtonBuy", st, Prefs.General(BoatLocks.GemPrice[n]), ArtColors.Blue, Bottom, new Vector2(0f, 26f), new Vector2(150f, 64f),
                    () => shop.AskUnlockBoat(number), ArtSprite("ui/gem"));
                card.boatPrice = card.boatBuy.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            }
            // Buy, select and selected share one place at the bottom of the card. All are left
            // active here, so the controller has to choose which one shows for each boat.
            card.boatSelect = PillButton("ButtonSelect", st, "SELECT", ArtColors.Green, Bottom, new Vector2(0f, 26f), new Vector2(150f, 64f), () => shop.ClickSelectBoat(number));
            var selected = Element("Selected", st, Bottom, new Vector2(0f, 26f), new Vector2(150f, 64f));
            selected.AddComponent<Image>().Sprite = Pill(150f, 64f, ArtColors.Gold);
            Label("Text", selected.Transform, "SELECTED", 30f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(140f, 60f));
            card.boatSelected = selected;
            cards[n] = card;
        }
        shop.boats = cards;
        return page;
    }
}
