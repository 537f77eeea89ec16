using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The second-chance panel (Canvas child 3): the run's score and the best score, the nine stage markers (a dim
/// cover over each stage not yet reached), the stored coins ("NumberDiamonHave"), the coin button "ButtonBuyLife"
/// whose picture is the clock that sweeps over the offer's five seconds behind the heart and the price
/// ("NumberDiamon"), the seconds left, and the video button.
/// The panel grows in when it opens and shrinks away with its animation trigger "Out".
/// </summary>
internal static class SecondChanceBuilder
{
    private const float OutSeconds = 0.4f;

    public static GameObject Build(Transform canvas, MainSceneUi ui)
    {
        var root = PopupPanel("SecondChance", canvas, "SECOND CHANCE", ArtColors.Orange, new Vector2(640f, 520f), out var card);
        card.GameObject.AddComponent<ClearOfBoat>();
        Label("Question", card, "KEEP GOING WITH ONE LIFE?", 34f, Ink, Top, new Vector2(0f, -72f), new Vector2(580f, 44f), rim: false);

        // The run so far: its score and the best one.
        var score = Label("Score", card, "SCORE 0", 30f, Ink, Top, new Vector2(-110f, -112f), new Vector2(220f, 38f), TextAnchor.MiddleCenter, rim: false);
        var best = Label("Best", card, "BEST 0", 30f, ArtColors.GreenDark, Top, new Vector2(110f, -112f), new Vector2(220f, 38f), TextAnchor.MiddleCenter, rim: false);

        // Stage markers, one per stage: lit dots, each under a dim cover that the panel lifts for the stages reached.
        const int stageCount = 9;
        var stages = Element("Stages", card, Top, new Vector2(0f, -152f), new Vector2(stageCount * 46f, 40f));
        var markers = new GameObject?[10];
        for (int k = 0; k < stageCount; k++)
        {
            string n = (k + 1).ToString(CultureInfo.InvariantCulture);
            var dot = Picture("Stage" + n, stages.Transform, Dot(34f, ArtColors.Gold, "stage-lit"), Left, new Vector2(k * 46f + 6f, 0f), new Vector2(34f, 34f));
            Label("Number", dot.Transform, n, 18f, Color.White, Middle, new Vector2(0f, 1f), new Vector2(32f, 30f));
            var cover = Picture("Cover", dot.Transform, Dot(34f, ArtColors.Empty, "stage-dim"), Middle, Vector2.Zero, new Vector2(34f, 34f));
            markers[k] = cover.GameObject;
        }

        // "YOU HAVE" right against its coin and number, the group centred.
        var have = Element("Have", card, Top, new Vector2(0f, -198f), new Vector2(360f, 44f));
        Label("Caption", have.Transform, "YOU HAVE", 28f, Color.Hex("#5b6475"), Left, Vector2.Zero, new Vector2(170f, 40f), TextAnchor.MiddleRight, rim: false);
        Picture("Coin", have.Transform, ArtSprite("ui/coin-small"), Left, new Vector2(180f, 0f), new Vector2(32f, 32f));
        Label("NumberDiamonHave", have.Transform, "0", 34f, Ink, Left, new Vector2(218f, 2f), new Vector2(142f, 40f), TextAnchor.MiddleLeft, rim: false);

        // The coin offer: a green disc; the clock sweep (the button) behind the heart and the price, so it never
        // hides them; the seconds left on a badge at the disc's shoulder.
        var offer = Element("CoinOffer", card, Left, new Vector2(56f, -78f), new Vector2(190f, 190f));
        var disc = offer.AddComponent<Image>();
        disc.Sprite = Cached("hud/revive-disc/190", () => ReviveDisc(190f, ArtColors.Green));
        var buyGo = Element("ButtonBuyLife", offer.Transform, Middle, Vector2.Zero, new Vector2(190f, 190f));
        var clock = buyGo.AddComponent<Image>();
        clock.Sprite = Cached("hud/revive-clock/190", () => ClockShade(190f));
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Radial360;
        clock.FillOrigin = FillOrigin.Top;
        clock.FillClockwise = true;
        clock.FillAmount = 0f;
        var buy = buyGo.AddComponent<Button>();
        buy.Colors = ButtonColors;
        buyGo.AddComponent<PressSink>();
        Picture("Heart", offer.Transform, ArtSprite("ui/heart-lit"), Middle, new Vector2(0f, 30f), new Vector2(70f, 64f));
        var price = Element("Price", offer.Transform, Middle, new Vector2(0f, -40f), new Vector2(140f, 44f));
        Picture("Coin", price.Transform, ArtSprite("ui/coin-small"), Left, new Vector2(6f, 0f), new Vector2(32f, 32f));
        var priceLabel = Label("NumberDiamon", price.Transform, "100", 38f, Color.White, Left, new Vector2(44f, 2f), new Vector2(96f, 42f), TextAnchor.MiddleLeft);
        priceLabel.RaycastTarget = false;
        var secondsBadge = Picture("Seconds", offer.Transform, Dot(58f, ArtColors.Orange, "seconds-badge"), TopRight, new Vector2(14f, 10f), new Vector2(58f, 58f));
        var seconds = Label("SecondsLeft", secondsBadge.Transform, "5", 36f, Color.White, Middle, new Vector2(0f, 2f), new Vector2(56f, 50f));
        seconds.RaycastTarget = false;

        Label("Or", card, "OR", 34f, Color.Hex("#5b6475"), Middle, new Vector2(0f, -78f), new Vector2(60f, 44f), rim: false);
        var video = PillButton("ButtonWatchVideo", card, "FREE", ArtColors.Blue, Right, new Vector2(-40f, -70f), new Vector2(220f, 96f), null, ArtSprite("ui/play"));
        Label("Note", card, "WATCH A SHORT VIDEO", 22f, Color.Hex("#5b6475"), Right, new Vector2(-26f, -140f), new Vector2(250f, 30f), rim: false);

        var logic = root.AddComponent<BuyLife>();
        logic.buttonBuyLife = buy;
        logic.buttonBuyLifeWatchAds = video;
        logic.m_levels = markers;
        logic.coinDisc = disc;
        logic.discNormal = disc.Sprite;
        logic.discShort = Cached("hud/revive-disc-short/190", () => ReviveDisc(190f, Color.Hex("#7d8593")));
        logic.priceLabel = priceLabel;
        logic.secondsText = seconds;
        logic.scoreText = score;
        logic.bestText = best;
        buy.OnClick.AddListener(logic.UseSecondChange);
        video.OnClick.AddListener(logic.UseVideoADS);

        var anim = root.AddComponent<Animator>();
        anim.Controller = OutController();
        ui.secondChance = root;
        ui.secondChanceAccept = buy;
        ui.secondChanceVideo = video;
        root.SetActive(false);
        return root;
    }

    private static AnimatorController? s_out;

    private static AnimatorController OutController()
    {
        if (s_out is not null) return s_out;
        var c = new AnimatorController("SecondChance");
        c.AddTrigger("Out");
        var idle = c.AddState("Shown");
        var clip = new AnimationClip("Out", OutSeconds);
        clip.Add(Track.LocalScale("Panel", (0f, Vector3.One), (0.12f, new Vector3(1.06f, 1.06f, 1f)), (OutSeconds, Vector3.Zero)));
        var outState = c.AddState("Out", clip);
        idle.AddTransition(outState).WhenTrigger("Out");
        s_out = c;
        return c;
    }

    private static Sprite Dot(float size, Color color, string key) => Cached($"hud/{key}/{size:0}", () =>
    {
        var p = new VectorPicture(size, size);
        p.Disc(size * 0.5f, size * 0.5f, size * 0.5f - 3f, ArtKit.Body(color, 3f, size - 3f), ArtKit.ThinOutline);
        return p;
    });

    private static VectorPicture ReviveDisc(float size, Color color)
    {
        var p = new VectorPicture(size, size);
        float c = size * 0.5f, r = c - 4f;
        p.Fill(VectorPath.Circle(c, c + 4f, r), Ink, 0.35f);
        p.Shape(VectorPath.Circle(c, c, r), ArtKit.Body(color, 4f, size - 4f), ArtKit.Outline);
        p.TopHighlight(VectorPath.Circle(c, c, r), new Rect(4f, 4f, size - 8f, size - 8f), 0.42f, 0.3f, 6f);
        return p;
    }

    /// <summary>The clock's shade: a dark disc that sweeps over the button as the time runs out.</summary>
    private static VectorPicture ClockShade(float size)
    {
        var p = new VectorPicture(size, size);
        float c = size * 0.5f;
        p.Fill(VectorPath.Circle(c, c, c - 6f), Ink, 0.55f);
        return p;
    }
}
