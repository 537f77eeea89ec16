using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Profile;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The in-run HUD (Canvas child 1): hearts top left with "LEVEL n" beside them and the mission row under them, the score pill top centre,
/// the coin counter (the coins' target, tagged "Finish") and the pause button top right, the weapon in hand and
/// the ammunition gauge bottom left; the red damage flash behind it all and the stage-start panel in front.
/// Its animator's state "MenuPlayingGame" slides the pieces in from the edges.
/// </summary>
internal static class HudBuilder
{
    public const float SlideSeconds = 0.55f;

    private static readonly Vector2 LifeAt = new(26f, -20f);
    private static readonly Vector2 MissionRowAt = new(24f, -82f);
    private static readonly Vector2 ScoreAt = new(0f, -18f);
    private static readonly Vector2 CoinAt = new(-118f, -20f);
    private static readonly Vector2 PauseAt = new(-22f, -16f);
    private static readonly Vector2 WeaponPlateAt = new(24f, 22f);
    private static readonly Vector2 WeaponAt = new(36f, 34f);
    private static readonly Vector2 GaugeAt = new(152f, 36f);
    private static readonly Vector2 GaugeSize = new(250f, 40f);

    /// <summary>The right end of the ammunition gauge, in canvas units from the left edge (panels keep clear of it).</summary>
    public static float GaugeRight => GaugeAt.X + GaugeSize.X;
    private static readonly Vector2 LevelAt = new(26f + 4 * 54f + 14f, -20f);

    public static GameObject Build(Transform canvas, MainSceneUi ui)
    {
        var hud = Layer("HUD", canvas);
        hud.SetActive(false);

        ui.damageImage = Tint("DamageImage", hud.Transform, new Color(0.93f, 0.16f, 0.16f, 0f), blocksPointer: false);

        ui.Life = BuildLife(hud.Transform);
        ui.menuPlayingGame = BuildMissionRow(hud.Transform, ui);

        // The score pill sits in a holder that moves it to a second row on narrow windows.
        var scoreHolder = Element("ScoreHolder", hud.Transform, Top, Vector2.Zero, new Vector2(210f, 62f));
        scoreHolder.AddComponent<HudScorePlace>();
        ui.scorePlayer = CounterPill("ScorePill", scoreHolder.Transform, null, "0", Top, ScoreAt, new Vector2(210f, 62f), out _);

        ui.textCoinCollect = CounterPill("CoinPill", hud.Transform, ArtSprite("ui/coin"), "0", TopRight, CoinAt, new Vector2(190f, 62f), out var coinPill);
        // The coins fly to the coin icon: a marker on it, tagged "Finish".
        var icon = coinPill.Transform.Find("Icon")!;
        var finish = new GameObject("CoinTarget", icon, ui: true) { Tag = "Finish" };
        Fill(finish);
        ui.finish = finish;

        ui.missionCanvas = StageBannerBuilder.Build(hud.Transform, ui);

        var anim = hud.AddComponent<Animator>();
        anim.Controller = SlideIn();
        ui.mainPlayingPanel = anim;
        return hud;
    }

    private static GameObject BuildLife(Transform hud)
    {
        var life = Element("Life", hud, TopLeft, LifeAt, new Vector2(4 * 54f, 50f));
        // 0-3: the empty hearts, never switched; 4-7: the lit hearts over them.
        for (int lit = 0; lit < 2; lit++)
            for (int i = 0; i < 4; i++)
                Picture((lit == 0 ? "HeartEmpty" : "Heart") + i.ToString(CultureInfo.InvariantCulture), life.Transform,
                    ArtSprite(lit == 0 ? "ui/heart-empty" : "ui/heart-lit"), Left, new Vector2(i * 54f, 0f), new Vector2(52f, 48f));
        return life;
    }

    private static MenuPlayingGame BuildMissionRow(Transform hud, MainSceneUi ui)
    {
        var holder = Layer("MenuPlayingGame", hud);
        var mpg = holder.AddComponent<MenuPlayingGame>();

        // Child 0: the mission row — the level badge, then four icons with their "k/T" counters.
        const float group = 112f;
        var row = Element("MissionRow", holder.Transform, TopLeft, MissionRowAt, new Vector2(62f + 4 * group + 14f, 58f));
        // Narrower on narrow windows, so the score pill's second row at the right stays clear of it.
        var shrink = row.AddComponent<ShrinkOnNarrow>();
        shrink.fullWidth = HudScorePlace.TopRowWidth;
        shrink.range = 380f;
        shrink.minScale = 0.7f;
        var rowImage = row.AddComponent<Image>();
        rowImage.Sprite = HudPill(62f + 4 * group + 14f, 58f);
        rowImage.RaycastTarget = false;
        ui.ImageLevel = Picture("ImageLevel", row.Transform, ArtSprite("badge/small/1"), Left, new Vector2(8f, 1f), new Vector2(46f, 52f));
        var icons = new Image[4];
        var counts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            float x = 62f + i * group;
            icons[i] = Picture("Mission" + n, row.Transform, ArtSprite("mission/open/" + n), Left, new Vector2(x, 1f), new Vector2(42f, 42f));
            counts[i] = Label("Ms" + n + "Text", row.Transform, "0/10", 26f, Color.White, Left, new Vector2(x + 46f, 3f), new Vector2(62f, 40f), TextAnchor.MiddleLeft);
        }
        (mpg.mission1, mpg.mission2, mpg.mission3, mpg.mission4) = (icons[0], icons[1], icons[2], icons[3]);
        (mpg.ms1Text, mpg.ms2Text, mpg.ms3Text, mpg.ms4Text) = (counts[0], counts[1], counts[2], counts[3]);

        // Child 1: the plate under the weapon; child 2: the weapon icon itself (gift flights aim at it).
        var plate = Picture("WeaponPlate", holder.Transform, Plate(128f, 84f, HudFill, 18f, "weapon-plate"), BottomLeft, WeaponPlateAt, new Vector2(128f, 84f));
        plate.PreserveAspect = false;
        ui.weaponIcon = Picture("WeaponIcon", holder.Transform, ArtSprite("weapon/hud/0-pistol"), BottomLeft, WeaponAt, new Vector2(104f, 56f));

        // Child 3: the ammunition gauge, 13 steps.
        ui.ammoSlider = Gauge("AmmoGauge", holder.Transform, BottomLeft, GaugeAt, GaugeSize, 13, Color.Hex("#ffc928"));

        // Child 4: the pause button.
        IconButton("PauseButton", holder.Transform, ArtSprite("ui/pause"), TopRight, PauseAt, new Vector2(70f, 70f), mpg.PauseClicked);

        // Child 5: "LEVEL n", the mission level the row belongs to, beside the hearts.
        var level = Label("LevelText", holder.Transform, "LEVEL 1", 34f, Color.White, TopLeft, LevelAt, new Vector2(170f, 50f), TextAnchor.MiddleLeft);
        level.RaycastTarget = false;
        mpg.levelText = level;
        return mpg;
    }

    /// <summary>"MenuPlayingGame": the top pieces drop in from above, the bottom ones rise from below, with a small overshoot.</summary>
    private static AnimatorController SlideIn()
    {
        var clip = new AnimationClip("MenuPlayingGame", SlideSeconds);
        void Drop(string path, Vector2 rest, float delay, float from)
        {
            var start = rest + new Vector2(0f, from);
            var over = rest - new Vector2(0f, MathF.Sign(from) * 8f);
            clip.Add(Track.AnchoredPosition(path, (0f, start), (delay, start), (delay + 0.28f, over), (SlideSeconds, rest)));
        }
        Drop("Life", LifeAt, 0f, 140f);
        Drop("MenuPlayingGame/MissionRow", MissionRowAt, 0.06f, 200f);
        Drop("ScoreHolder/ScorePill", ScoreAt, 0.03f, 120f);
        Drop("CoinPill", CoinAt, 0.05f, 120f);
        Drop("MenuPlayingGame/PauseButton", PauseAt, 0.08f, 120f);
        Drop("MenuPlayingGame/WeaponPlate", WeaponPlateAt, 0.05f, -160f);
        Drop("MenuPlayingGame/WeaponIcon", WeaponAt, 0.05f, -160f);
        Drop("MenuPlayingGame/AmmoGauge", GaugeAt, 0.09f, -140f);
        Drop("MenuPlayingGame/LevelText", LevelAt, 0.02f, 140f);
        var controller = new AnimatorController("HUD");
        // The default state: the HUD slides in whenever it is shown, and holds its last pose.
        controller.AddState("MenuPlayingGame", clip);
        return controller;
    }
}
