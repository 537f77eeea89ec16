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
/// pick (4), lucky coins (5), the holders for screens still to come (8-13), all stages cleared (14) and the
/// tutorial overlay.
/// </summary>
internal static class PanelBuilders
{
    public static GameObject WeaponPick(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("SetUpGun", canvas);
        var card = Element("Panel", root.Transform, Bottom, new Vector2(0f, 110f), new Vector2(760f, 220f));
        var image = card.AddComponent<Image>();
        image.Sprite = Panel(760f, 220f, Cream, 28f);
        var band = Element("Title", card.Transform, Top, new Vector2(0f, 30f), new Vector2(400f, 70f));
        band.AddComponent<Image>().Sprite = Pill(400f, 70f, ArtColors.Orange);
        Label("Text", band.Transform, "PICK A WEAPON", 40f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(380f, 64f));
        for (int i = 1; i <= 4; i++)
        {
            var slot = Element("Gun" + i.ToString(CultureInfo.InvariantCulture), card.Transform, Left, new Vector2(26f + (i - 1) * 150f, -6f), new Vector2(140f, 100f));
            slot.AddComponent<Image>().Sprite = Plate(140f, 100f, Color.Hex("#e9dcc0"), 16f, "gun-slot");
            Picture("Icon", slot.Transform, ArtSprite("weapon/hud/" + i.ToString(CultureInfo.InvariantCulture) + "-" + WeaponArt.Keys[i]), Middle, new Vector2(0f, 4f), new Vector2(120f, 64f));
        }
        var coins = Element("Coins", card.Transform, Right, new Vector2(-22f, -6f), new Vector2(120f, 100f));
        Picture("Coin", coins.Transform, ArtSprite("ui/coin"), Top, new Vector2(0f, -2f), new Vector2(48f, 48f));
        Label("YourCoinHave", coins.Transform, "0", 36f, Ink, Bottom, new Vector2(0f, 4f), new Vector2(120f, 42f), rim: false);
        root.AddComponent<WeaponPickWindow>().coinText = coins.Transform.Find("YourCoinHave")!.GameObject.GetComponent<Text>()!;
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

    public static GameObject Tutorial(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("TutorialObj", canvas);
        // Drawn under every panel (it sits after them in the canvas, where only runtime additions may go).
        var own = root.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = -1;
        var up = Element("SwipeUp", root.Transform, Middle, new Vector2(-110f, 116f), new Vector2(360f, 110f));
        up.AddComponent<Image>().Sprite = HudPill(360f, 110f);
        Picture("Arrow", up.Transform, ArtSprite("ui/arrow-up"), Left, new Vector2(16f, 0f), new Vector2(80f, 80f));
        Label("Text", up.Transform, "SWIPE UP TO JUMP", 34f, Color.White, Left, new Vector2(110f, 3f), new Vector2(240f, 90f), TextAnchor.MiddleLeft);
        var down = Element("SwipeDown", root.Transform, Middle, new Vector2(-110f, -4f), new Vector2(360f, 110f));
        down.AddComponent<Image>().Sprite = HudPill(360f, 110f);
        Picture("Arrow", down.Transform, ArtSprite("ui/arrow-down"), Left, new Vector2(16f, 0f), new Vector2(80f, 80f));
        Label("Text", down.Transform, "SWIPE DOWN TO DIVE", 34f, Color.White, Left, new Vector2(110f, 3f), new Vector2(240f, 90f), TextAnchor.MiddleLeft);
        root.AddComponent<TutorialHint>();
        ui.TutorialObj = root;
        root.SetActive(false);
        return root;
    }
}
