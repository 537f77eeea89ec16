using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Builds the UI root "Canvas" of "MainScene": a camera-space canvas (its elements' positions are world
/// positions, so coins and gifts can fly to the HUD), laid out for 1280×720 and kept 720 tall. The run addresses
/// its children by index, so they are fixed:
/// <code>
///  0 main menu (title, balances, loadout, level card) 8 settings
///  1 in-run HUD                                       9 lucky wheel
///  2 touch-to-play                                   10 poker bonus
///  3 second chance                                   11 leaderboard
///  4 weapon pick                                     12 life popup (holder)
///  5 lucky coins                                     13 rating
///  6 pause screen                                    14 all stages cleared
///  7 mission-level screen                            15 tutorial overlay
/// </code>
/// After these come the start screen's popups (side menu, coin panel, how to play, quit question: each with its own
/// canvas, so they draw above every fixed child) and the login dialog; anything added while the scene runs goes last.
/// </summary>
public static class MainSceneCanvas
{
    public static MainSceneUi Build()
    {
        var ui = new MainSceneUi();
        foreach (var _ in BuildInStages(ui)) { }
        return ui;
    }

    /// <summary>
    /// The same build in stages (see <see cref="MainScene.Stages"/>): each yield ends a part of about equal cost,
    /// children still made in their fixed order. <paramref name="ui"/> is filled as the parts are built.
    /// </summary>
    public static IEnumerable BuildInStages(MainSceneUi ui)
    {
        var root = new GameObject("Canvas", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.PlaneDistance = 10f;
        canvas.MatchWidthOrHeight = 1f;
        ui.Canvas = canvas;
        var t = root.Transform;

        StartScreenBuilder.BuildMenu(t, ui);              // 0
        var hud = HudBuilder.Build(t, ui);                 // 1
        yield return null;
        StartScreenBuilder.BuildTouchToPlay(t, ui);       // 2
        var second = SecondChanceBuilder.Build(t, ui);      // 3
        PanelBuilders.WeaponPick(t, ui);                   // 4
        PanelBuilders.LuckyCoins(t);                       // 5
        PauseScreenBuilder.Build(t, ui);                   // 6
        yield return null;
        var missionLevel = MissionLevelScreenBuilder.Build(t, ui); // 7
        var settings = MenuPopupsBuilder.Settings(t);      // 8
        LuckyWheelBuilder.Build(t, ui);                    // 9
        var poker = PokerScreenBuilder.Build(t);           // 10
        yield return null;
        SocialScreensBuilder.Leaderboard(t);               // 11
        TimerFeaturesBuilder.LifePopupPanel(t);            // 12
        RatingBuilder.Build(t);                            // 13
        var cleared = PanelBuilders.AllStagesCleared(t);   // 14
        PanelBuilders.Tutorial(t, ui);                     // 15
        SocialScreensBuilder.AddStartScreenPieces(t);      // portrait, trophy; the login dialog after 15
        yield return null;
        var chooser = t.GetChild(0).GameObject.GetComponentInChildren<Screens.MenuChooseItem>(true)!;
        var quit = MenuPopupsBuilder.BuildStartScreenPopups(t, settings, chooser, root.GetComponent<Screens.MainMenu>()!); // gear, side menu and its popups
        MenuPopupsBuilder.PauseGear(ui.pauseScreen.PauseObj, settings);
        TimerFeaturesBuilder.BuildStartScreen(t);          // gift, free coins, life bar; the reward window after 15
        MenuPopupsBuilder.MakeOthersModal(t);

        ui.menuPlayingGame.canvasMissionUI = ui.pauseScreen.GameObject;
        var back = root.AddComponent<RunBackKey>();
        back.hud = hud;
        back.pauseScreen = ui.pauseScreen;
        back.blockers = new[] { second, missionLevel, cleared, poker };
        back.menu = t.GetChild(0).GameObject;
        back.quitConfirm = quit;

        FillSpriteTables(ui);
    }

    /// <summary>The sprite tables the screens read through the run controller, from the art set.</summary>
    private static void FillSpriteTables(MainSceneUi ui)
    {
        static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
        static Sprite Get(string name) => UiKit.ArtSprite(name)!;
        // By type code 0-23; 0 is no mission and shows the first icon.
        ui.missions = Enumerable.Range(0, 24).Select(c => Get("mission/open/" + N(Math.Max(1, c)))).ToArray();
        ui.missionsComPlete = Enumerable.Range(0, 24).Select(c => Get("mission/done/" + N(Math.Max(1, c)))).ToArray();
        // Level n at n - 1; the large table is read one past the current level.
        ui.missionsLevel = Enumerable.Range(1, 30).Select(n => Get("badge/large/" + N(n))).ToArray();
        ui.missionLevelSmall = Enumerable.Range(1, 30).Select(n => Get("badge/small/" + N(n))).ToArray();
        ui.avatarBoat = Enumerable.Range(0, BoatArt.Keys.Length).Select(i => Get("boat/menu/" + N(i) + "-" + BoatArt.Keys[i])).ToArray();
        ui.gunSprites = Enumerable.Range(0, WeaponArt.Keys.Length).Select(i => Get("weapon/shop/" + N(i) + "-" + WeaponArt.Keys[i])).ToArray();
        ui.gunTypeSprite = Enumerable.Range(0, WeaponArt.Keys.Length).Select(i => Get("weapon/hud/" + N(i) + "-" + WeaponArt.Keys[i])).ToArray();
    }
}
