using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The stage-start panel shown as each interlude ends: the stage banner ("STAGE 3" and the stage's name) pops in
/// at the top, the mission banner with the four missions slides in under it; after three seconds each plays its
/// "Out" animation and hides.
/// </summary>
internal static class StageBannerBuilder
{
    /// <summary>The banner's top edge below the canvas top: under the mission row (which ends at 140) and the score's second row (154).</summary>
    public const float StageBannerTop = 164f;

    /// <summary>The mission card: under the banner, right of the middle so the boat at the left stays in sight.</summary>
    private static readonly Vector2 MissionCardAt = new(110f, -126f);

    public static GameObject Build(Transform hud, MainSceneUi ui)
    {
        var panel = Layer("StageStart", hud);
        panel.AddComponent<StageStartPanel>();

        // The stage banner.
        // Under the HUD's top rows (hearts, mission row, the score's second row on narrow windows), never over them.
        var stage = Element("StageInfo", panel.Transform, Top, new Vector2(0f, -StageBannerTop), new Vector2(600f, 170f));
        var ribbon = Picture("Ribbon", stage.Transform, Pill(460f, 96f, ArtColors.Blue), Top, Vector2.Zero, new Vector2(460f, 96f));
        var stageText = Label("StageText", ribbon.Transform, "STAGE 1", 64f, Color.White, Middle, new Vector2(0f, 6f), new Vector2(440f, 90f));
        var name = Element("NamePlate", stage.Transform, Bottom, new Vector2(0f, 4f), new Vector2(440f, 62f));
        name.AddComponent<Image>().Sprite = HudPill(440f, 62f);
        var stageName = Label("StageName", name.Transform, StageInfo.StageNames[0], 34f, Color.Hex("#ffe680"), Middle, new Vector2(0f, 3f), new Vector2(420f, 56f));
        var info = stage.AddComponent<StageInfo>();
        info.stageText = stageText;
        info.stageName = stageName;
        var stageAnim = stage.AddComponent<Animator>();
        stageAnim.Controller = PopInOut();

        // The mission banner: a card with the four missions (icon and description).
        var card = Element("Mission", panel.Transform, Middle, MissionCardAt, new Vector2(640f, 300f));
        // Narrower windows shrink it about its centre, so its right edge stays on screen down to a square window.
        var fit = card.AddComponent<ShrinkOnNarrow>();
        fit.range = 560f;
        fit.minScale = 0.7f;
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Panel(640f, 300f, Color.Hex("#1f4e6e"), 26f);
        cardImage.RaycastTarget = false;
        Label("Title", card.Transform, "MISSIONS", 36f, Color.Hex("#ffe680"), Top, new Vector2(0f, -14f), new Vector2(400f, 44f));
        var mission = card.AddComponent<Mission>();
        for (int i = 0; i < 4; i++)
        {
            var slot = Element("Mission" + (i + 1).ToString(CultureInfo.InvariantCulture), card.Transform, TopLeft, new Vector2(34f, -66f - i * 54f), new Vector2(572f, 50f));
            Picture("Icon", slot.transform(), ArtSprite("mission/open/" + (i + 1).ToString(CultureInfo.InvariantCulture)), Left, Vector2.Zero, new Vector2(46f, 46f));
            var text = Paragraph("Text", slot.transform(), "", 22f, Color.White, Left, new Vector2(60f, 0f), new Vector2(510f, 48f));
            text.Font = Display;
            text.FontSize = 27f;
            mission.missionGameobject[i] = slot;
        }
        var missionAnim = card.AddComponent<Animator>();
        missionAnim.Controller = SlideInOut();

        panel.SetActive(false);
        return panel;
    }

    private static Transform transform(this GameObject go) => go.Transform;

    /// <summary>"In" (default): grows from nothing with an overshoot; "Out" (trigger): shrinks away.</summary>
    private static AnimatorController PopInOut()
    {
        var c = new AnimatorController("StageBanner");
        c.AddTrigger("Out");
        var inClip = new AnimationClip("In", 0.45f).Add(Track.LocalScale("", (0f, Vector3.Zero), (0.28f, new Vector3(1.12f, 1.12f, 1f)), (0.45f, Vector3.One)));
        var outClip = new AnimationClip("Out", 0.35f).Add(Track.LocalScale("", (0f, Vector3.One), (0.1f, new Vector3(1.08f, 1.08f, 1f)), (0.35f, Vector3.Zero)));
        var sIn = c.AddState("In", inClip);
        var sOut = c.AddState("Out", outClip);
        c.AnyState.AddTransition(sOut).WhenTrigger("Out");
        c.DefaultState = sIn;
        return c;
    }

    /// <summary>"In" (default): slides in from the left; "Out" (trigger): slides away to the right.</summary>
    private static AnimatorController SlideInOut()
    {
        var c = new AnimatorController("MissionBanner");
        c.AddTrigger("Out");
        var rest = MissionCardAt;
        var inClip = new AnimationClip("In", 0.5f).Add(Track.AnchoredPosition("",
            (0f, rest + new Vector2(-1400f, 0f)), (0.15f, rest + new Vector2(-1400f, 0f)), (0.4f, rest + new Vector2(24f, 0f)), (0.5f, rest)));
        var outClip = new AnimationClip("Out", 0.4f).Add(Track.AnchoredPosition("",
            (0f, rest), (0.1f, rest + new Vector2(-24f, 0f)), (0.4f, rest + new Vector2(1400f, 0f))));
        var sIn = c.AddState("In", inClip);
        var sOut = c.AddState("Out", outClip);
        c.AnyState.AddTransition(sOut).WhenTrigger("Out");
        c.DefaultState = sIn;
        return c;
    }
}
