/*
 * Builds the mission-level screen as one inactive tree and hands its parts to the Archivement
 * component on the card, which gets the button clicks. The tree is layered by creation order:
 * dimmer, card, then the boat announcement on top. The rows' pictures, texts and marks go into
 * parallel arrays that share one index per mission slot. Three animator controllers are built on
 * first use and kept in static fields, so the rows share them. Build also records the root and the
 * continue button on the MainSceneUi.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The mission-level screen (Canvas child 7): a card with the level badge and "LEVEL n", the run's score and the
/// best score, the next level's badge (shown at a level-up), the four mission rows (each with a highlight
/// animator, its icon and description, a tick when done or its progress "k/T" when open, a "+100 collected" mark
/// and a "get it" burst), the coin balance that the "+100" of each mission of the run flies to, the continue button, and over it the boat announcement: the unlocked
/// boat's picture and name on a turning sunburst. Everything animates on real time (the game may be paused).
/// </summary>
internal static class MissionLevelScreenBuilder
{
    /// <summary>Names of boats 1 to 4, as the announcement shows them.</summary>
    public static readonly string[] BoatNames = { "SWIFT RUNABOUT", "PLATED SPEEDER", "ARMOURED PATROL", "IRON GUNBOAT" };

    /// <summary>
    /// Creates everything with placeholder texts and pictures, fills the logic's fields near the
    /// end, and returns the root switched off. Nothing here reads the player's progress.
    /// </summary>
    public static GameObject Build(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("MissionLevel", canvas);
        Tint("Dim", root.Transform, Ink.WithAlpha(0.6f), blocksPointer: true);
        var cardGo = Element("Panel", root.Transform, Middle, new Vector2(0f, -8f), new Vector2(780f, 600f));
        var card = cardGo.Transform;

        // The screen's own first child: the four rows, one per slot in slot order.
        var rows = Element("Missions", card, Top, new Vector2(0f, -196f), new Vector2(700f, 4 * 72f));
        // Index i means the same row in all six arrays, so a part added to a row needs its own
        // array filled at that index.
        var images = new Image?[4];
        var texts = new Text?[4];
        var collected = new GameObject?[4];
        var bursts = new GameObject?[4];
        var ticks = new GameObject?[4];
        var progress = new Text?[4];
        for (int i = 0; i < 4; i++)
        {
            // Names and art count from 1 while the arrays count from 0: slot 0 is "Mission1" with
            // the picture "mission/open/1".
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Rows are 64 high and 72 apart, leaving gaps of 8; the third starts at -144.
            var row = Element("Mission" + n, rows.Transform, Top, new Vector2(0f, -i * 72f), new Vector2(700f, 64f));
            // Created before the plate so that it lies behind it, and 6 larger on each side so
            // that only a rim shows. The highlight clip finds it by the name "Glow".
            var glow = Picture("Glow", row.Transform, Plate(712f, 76f, ArtColors.GoldLight, 18f, "mission-glow"), Middle, Vector2.Zero, new Vector2(712f, 76f));
            // Starts invisible; the highlight animator raises the alpha.
            glow.Color = glow.Color.WithAlpha(0f);
            var plate = Picture("Row", row.Transform, Plate(700f, 64f, Color.Hex("#efe3c8"), 14f, "mission-row-wide"), Middle, Vector2.Zero, new Vector2(700f, 64f));
            images[i] = Picture("Icon", row.Transform, ArtSprite("mission/open/" + n), Left, new Vector2(10f, 2f), new Vector2(50f, 50f));
            var text = Label("Text", row.Transform, "", 26f, Ink, Left, new Vector2(72f, 4f), new Vector2(420f, 54f), TextAnchor.MiddleLeft, rim: false);
            text.BestFit = true;
            text.MinSize = 14f;
            texts[i] = text;
            // Takes the same right end of the row as the progress text, so only one of the two
            // should be visible. This one starts hidden and the progress starts shown.
            var mark = Element("Collected", row.Transform, Right, new Vector2(-12f, 2f), new Vector2(130f, 46f));
            mark.AddComponent<Image>().Sprite = Pill(130f, 46f, ArtColors.Green);
            Picture("Coin", mark.Transform, ArtSprite("ui/coin-small"), Left, new Vector2(10f, 0f), new Vector2(28f, 28f));
            Label("Text", mark.Transform, "+100", 26f, Color.White, Right, new Vector2(-12f, 3f), new Vector2(80f, 40f), TextAnchor.MiddleRight);
            mark.SetActive(false);
            collected[i] = mark;
            // Its right edge is 152 in, clear of the collected mark, which reaches 12 + 130 = 142,
            // so tick and mark can show together.
            var tick = Picture("Tick", row.Transform, Cached("hud/mission-tick/44", () => new VectorPicture(44f, 44f).Tick(22f, 22f, 20f)), Right, new Vector2(-152f, 1f), new Vector2(44f, 44f));
            tick.GameObject.SetActive(false);
            ticks[i] = tick.GameObject;
            var count = Label("Progress", row.Transform, "0/10", 30f, ArtColors.GreenDark, Right, new Vector2(-16f, 3f), new Vector2(124f, 46f), TextAnchor.MiddleRight, rim: false);
            count.BestFit = true;
            count.MinSize = 16f;
            progress[i] = count;
            var burst = Picture("GetIt", row.Transform, Cached("hud/get-it-burst", () => Burst(120f, 12)), Left, new Vector2(-25f, 0f), new Vector2(110f, 110f));
            var burstAnim = burst.GameObject.AddComponent<Animator>();
            burstAnim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            burstAnim.Controller = BurstController();
            burst.GameObject.SetActive(false);
            bursts[i] = burst.GameObject;
            // The animator sits on the row because its clip addresses the child "Glow". Its
            // controller has a single looping state, so the row glows for as long as this animator
            // runs.
            var highlight = row.AddComponent<Animator>();
            highlight.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            highlight.Controller = HighlightController();
        }

        // The card's picture is on the card object, so it is drawn behind all of its children.
        cardGo.AddComponent<Image>().Sprite = Panel(780f, 600f, Cream, 32f);
        var band = Element("Title", card, Top, new Vector2(0f, 36f), new Vector2(420f, 80f));
        band.AddComponent<Image>().Sprite = Pill(420f, 80f, ArtColors.Green);
        Label("Text", band.Transform, "MISSIONS", 48f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(400f, 74f));
        var badge = Picture("LevelBadge", card, ArtSprite("badge/large/1"), TopLeft, new Vector2(44f, -52f), new Vector2(110f, 126f));
        var levelText = Label("LevelText", card, "LEVEL 1", 52f, Ink, TopLeft, new Vector2(168f, -86f), new Vector2(300f, 64f), TextAnchor.MiddleLeft, rim: false);
        var score = Label("Score", card, "SCORE 0", 30f, Ink, TopLeft, new Vector2(170f, -140f), new Vector2(190f, 40f), TextAnchor.MiddleLeft, rim: false);
        var best = Label("Best", card, "BEST 0", 30f, ArtColors.GreenDark, TopLeft, new Vector2(362f, -140f), new Vector2(180f, 40f), TextAnchor.MiddleLeft, rim: false);
        var next = Element("NextLevel", card, TopRight, new Vector2(-44f, -52f), new Vector2(200f, 126f));
        Picture("Badge", next.Transform, ArtSprite("badge/large/2"), Right, Vector2.Zero, new Vector2(110f, 126f));
        Label("Caption", next.Transform, "NEXT", 30f, ArtColors.GreenDark, Left, new Vector2(0f, 2f), new Vector2(90f, 40f), rim: false);
        next.SetActive(false);

        // Added before the buttons because they bind to its methods. Its fields are still unset at
        // this point and are filled further down.
        var logic = cardGo.AddComponent<Archivement>();
        var getIt = PillButton("ButtonGetIt", card, "GET IT", ArtColors.Orange, Bottom, new Vector2(-170f, 34f), new Vector2(220f, 80f), logic.GetIt);
        getIt.GameObject.SetActive(false);
        var cont = PillButton("ButtonContinue", card, "CONTINUE", ArtColors.Green, Bottom, new Vector2(0f, 34f), new Vector2(300f, 86f), logic.CloseMenu, ArtSprite("ui/play"));
        var coins = CounterPill("CoinTotal", card, ArtSprite("ui/coin"), "0", Bottom, new Vector2(-270f, 42f), new Vector2(200f, 66f), out _);
        // Last on the card, so it flies over the rows and the balance.
        var reward = Label("FlyingReward", card, "+100", 44f, ArtColors.GoldLight, Middle, Vector2.Zero, new Vector2(150f, 56f));
        reward.RaycastTarget = false;
        reward.GameObject.SetActive(false);

        // The boat announcement, over the card.
        var unlock = Layer("UnlockPanel", root.Transform);
        Tint("Dim", unlock.Transform, Ink.WithAlpha(0.65f), blocksPointer: true);
        var rays = Picture("Rays", unlock.Transform, Cached("hud/unlock-rays", () => Burst(560f, 16)), Middle, new Vector2(0f, 10f), new Vector2(560f, 560f));
        var spin = rays.GameObject.AddComponent<Animator>();
        spin.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        spin.Controller = SpinController();
        var boatObj = Element("Boat", unlock.Transform, Middle, Vector2.Zero, new Vector2(700f, 360f));
        Label("Title", boatObj.Transform, "NEW BOAT UNLOCKED!", 56f, ArtColors.GoldLight, Top, new Vector2(0f, 10f), new Vector2(700f, 70f));
        // Has no picture yet; the logic holds this image together with the four boat pictures to
        // choose from.
        var boatImage = Picture("Picture", boatObj.Transform, null, Middle, new Vector2(0f, 0f), new Vector2(400f, 200f));
        var boatName = Label("Name", boatObj.Transform, "", 44f, Color.White, Bottom, new Vector2(0f, 0f), new Vector2(700f, 60f));
        unlock.SetActive(false);

        logic.avatarLevel = badge;
        logic.nextLevel = next;
        logic.missionImage = images;
        logic.missionText = texts;
        logic.levelText = levelText;
        logic.particleGetIt = bursts;
        logic.buttonNext = cont.GameObject;
        logic.effectCollected = collected;
        logic.unlockPanel = unlock;
        logic.boatObj = boatObj;
        logic.particleUnLock = rays.GameObject;
        // Entry 0 is boat 1, in step with BoatNames. BoatArt.Keys is read at 1 to 4, so boat 2
        // uses Keys[2] but ends up at index 1.
        logic.boatUnlockSprite = Enumerable.Range(1, 4).Select(i => ArtSprite("boat/menu/" + i.ToString(CultureInfo.InvariantCulture) + "-" + BoatArt.Keys[i])).ToArray();
        // A copy, because readonly protects only the reference: a write through the logic's array
        // would otherwise change BoatNames for all its readers.
        logic.txtBoat = (string[])BoatNames.Clone();
        logic.ImgBoatUnlock = boatImage;
        logic.txtBoatUnlock = boatName;
        logic.tickMark = ticks;
        logic.progressText = progress;
        logic.coinTotal = coins;
        logic.scoreText = score;
        logic.bestText = best;
        logic.flyingReward = reward.RectTransform;

        // The popup component is on the root, but its main panel is the card alone, without the
        // dimmer or the boat announcement.
        root.AddComponent<UiPopup>().mainPanel = cardGo;
        ui.missionLevelScreen = root;
        ui.missionLevelContinue = cont;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Each is built once and then reused by every later animator, so changing one at run time
    /// would affect all of its users.
    /// </summary>
    private static AnimatorController? s_highlight, s_burst, s_spin;

    /// <summary>A slow golden glow round a mission row.</summary>
    private static AnimatorController HighlightController()
    {
        if (s_highlight is not null) return s_highlight;
        var clip = new AnimationClip("Glow", 1.2f, loop: true);
        // Fades 0 to 0.8 and back to 0 over 1.2 s; equal ends make the loop seamless.
        clip.Add(Track.Alpha("Glow", (0f, 0f), (0.6f, 0.8f), (1.2f, 0f)));
        var c = new AnimatorController("MissionHighlight");
        c.AddState("Glow", clip);
        return s_highlight = c;
    }

    /// <summary>The "get it" burst: grows out of the icon and fades.</summary>
    private static AnimatorController BurstController()
    {
        if (s_burst is not null) return s_burst;
        var clip = new AnimationClip("Burst", 0.6f);
        // The empty path means the animator's own object. It grows from 0.2 to 1.3 in 0.35 s, then
        // to 1.5 by 0.6 s, and fades only in that second part.
        clip.Add(Track.LocalScale("", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.35f, new Vector3(1.3f, 1.3f, 1f)), (0.6f, new Vector3(1.5f, 1.5f, 1f))));
        clip.Add(Track.Alpha("", (0f, 1f), (0.35f, 1f), (0.6f, 0f)));
        var c = new AnimatorController("GetItBurst");
        c.AddState("Burst", clip);
        return s_burst = c;
    }

    /// <summary>
    /// One full turn in 6 s, or 60 degrees a second. The last key, 360, looks the same as the
    /// first, so the loop shows no jump.
    /// </summary>
    private static AnimatorController SpinController()
    {
        if (s_spin is not null) return s_spin;
        var clip = new AnimationClip("Spin", 6f, loop: true);
        clip.Add(Track.LocalEulerAngles("", (0f, Vector3.Zero), (3f, new Vector3(0f, 0f, 180f)), (6f, new Vector3(0f, 0f, 360f))));
        var c = new AnimatorController("UnlockRays");
        c.AddState("Spin", clip);
        return s_spin = c;
    }

    /// <summary>A golden star burst of <paramref name="rays"/> points.</summary>
    private static VectorPicture Burst(float size, int rays)
    {
        var p = new VectorPicture(size, size);
        float c = size * 0.5f;
        var pts = new List<float>();
        // Two corners per ray, alternating tip and notch, spread over a full turn. For size 120
        // and 12 rays that is 24 corners 15 degrees apart, with tips at radius 58 and notches at
        // 25.2.
        for (int i = 0; i < rays * 2; i++)
        {
            float a = MathF.PI * i / rays;
            // The 2 taken off the tips leaves room for the outline inside the picture.
            float r = i % 2 == 0 ? c - 2f : c * 0.42f;
            pts.Add(c + r * MathF.Cos(a));
            pts.Add(c + r * MathF.Sin(a));
        }
        // The points are passed as a flat list of x, y pairs, so each corner must add exactly two
        // numbers, x first.
        p.OutlinedPolygon(ArtKit.Body(ArtColors.GoldLight, 0f, size, 0.1f), 0f, pts.ToArray());
        return p;
    }
}
