using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// "ShopScene": the weapon and boat shops. A camera fitted like the run's, one screen canvas "ShopCanvas" with a
/// frame that follows the window's width (header: BACK, the level badge, coins and gems; the tabs and the FREE
/// +25 video button; the weapons page and the boats page), and the purchase confirmation on a canvas of its own
/// above it. <see cref="SceneShopController"/> drives it all. Started on its own (`--scene ShopScene`) it makes
/// the holders and the overlay it lacks.
/// </summary>
public static class ShopScene
{
    public const string Name = "ShopScene";
    public const string CanvasName = "ShopCanvas";
    public const float DesignWidth = 960f;

    public static readonly Color Background = Color.Hex("#163049");

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static void Build()
    {
        Persistent.EnsureForScene();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        cam.OrthographicSize = LevelManager.HalfHeightFor(Screen.Width, Screen.Height);
        camera.AddComponent<AspectCamera>();

        var canvas = UiCanvas.Create(CanvasName);
        var ct = canvas.Transform;
        Tint("Backdrop", ct, Background, blocksPointer: false);
        var frame = Element("Frame", ct, Middle, Vector2.Zero, new Vector2(1280f, 720f));
        frame.AddComponent<FitToWidth>().designWidth = DesignWidth;
        var t = frame.Transform;

        var shop = new GameObject("SceneShopController").AddComponent<SceneShopController>();
        shop.toastParent = ct;
        shop.litStar = ArtSprite("ui/star-lit");
        shop.emptyStar = ArtSprite("ui/star-empty");
        shop.levelMissionSprite = Enumerable.Range(1, 30).Select(n => ArtSprite("badge/small/" + N(n))!).ToArray();

        // Header.
        PillButton("ButtonBack", t, "BACK", ArtColors.Red, TopLeft, new Vector2(22f, -18f), new Vector2(176f, 66f), shop.BackClick, ArtSprite("ui/arrow-left"));
        shop.levelMission = Picture("LevelMission", t, ArtSprite("badge/small/1"), TopLeft, new Vector2(216f, -14f), new Vector2(60f, 70f));
        shop.textMission = Label("TextMission", t, "LEVEL 1", 42f, Color.White, TopLeft, new Vector2(284f, -22f), new Vector2(200f, 56f), TextAnchor.MiddleLeft);
        shop.yourGems = CounterPill("YourGems", t, ArtSprite("ui/gem"), "0", TopRight, new Vector2(-22f, -18f), new Vector2(170f, 62f), out _);
        shop.yourCoin = CounterPill("YourCoin", t, ArtSprite("ui/coin"), "0", TopRight, new Vector2(-206f, -18f), new Vector2(220f, 62f), out _);

        // Tabs and pages.
        var weaponsPage = ShopPages.Weapons(t, shop);
        var boatsPage = ShopPages.Boats(t, shop);
        shop.pagesUpgrade = new[] { weaponsPage, boatsPage };
        var tabs = Tabs("Tabs", t, new[] { "WEAPONS", "BOATS" }, ArtColors.Blue, Top, new Vector2(0f, -100f), new Vector2(210f, 58f),
            new GameObject?[] { weaponsPage, boatsPage });
        tabs.tabs[0].OnClick.AddListener(shop.ClickWePons);
        tabs.tabs[1].OnClick.AddListener(shop.ClickVehicles);
        shop.tabs = tabs;
        shop.textButtonChoose = tabs.tabs.Select(b => b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!).ToArray();
        shop.videoButton = PillButton("ButtonVideo", t, "FREE +25", ArtColors.Green, TopRight, new Vector2(-22f, -98f), new Vector2(190f, 58f),
            shop.VideoAds, ArtSprite("ui/play"));

        BuildConfirm(shop);
        FadeOverlay.Ensure();
    }

    /// <summary>The boat purchase's confirmation: its own canvas above the shop, so the pointer and Tab stay in it.</summary>
    private static void BuildConfirm(SceneShopController shop)
    {
        var canvas = UiCanvas.Create("ConfirmCanvas", sortingOrder: 10);
        var root = PopupPanel("ConfirmUnlock", canvas.Transform, "UNLOCK BOAT", ArtColors.Blue, new Vector2(620f, 330f), out var card);
        shop.confirmText = Label("Question", card, "", 38f, Ink, Middle, new Vector2(0f, 26f), new Vector2(560f, 110f), rim: false);
        shop.confirmText.Wrap = true;
        PillButton("ButtonYes", card, "YES", ArtColors.Green, Bottom, new Vector2(-120f, 34f), new Vector2(200f, 72f), shop.ConfirmUnlock);
        PillButton("ButtonNo", card, "NO", ArtColors.Red, Bottom, new Vector2(120f, 34f), new Vector2(200f, 72f), shop.CancelUnlock);
        shop.confirmPopup = root;
        root.SetActive(false);
    }
}
