using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Screens;
using static Tidefray.Game.Content.Art.ArtKit;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The fade overlay "NextSceneCanvas": a canvas over everything, kept across loads, with two steel harbour doors
/// that slide shut over the screen and apart again. Its animator ("Doors") closes on "In", closes with the title
/// plate on "First" (the start-up) and opens on "Out"; it runs on real time so a paused game can still leave.
/// </summary>
public static class FadeOverlay
{
    public const float CloseSeconds = 0.45f;
    public const float OpenSeconds = 0.5f;
    private const float OpenOffset = 1200f;

    /// <summary>The running overlay, or a new one (without the start-up loader) when the game started elsewhere.</summary>
    public static SceneFader Ensure()
    {
        var existing = SceneFader.Find();
        if (existing != null) return existing;
        var overlay = Build();
        EngineObject.DontDestroyOnLoad(overlay);
        return overlay.GetComponent<SceneFader>()!;
    }

    public static GameObject Build()
    {
        var root = new GameObject(SceneFader.OverlayName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        root.AddComponent<SceneFader>();
        root.AddComponent<ScreenshotNotice>();

        var doors = Layer("Doors", root.Transform);
        var left = Layer("DoorLeft", doors.Transform);
        var lrt = left.RectTransform!;
        lrt.AnchorMax = new Vector2(0.5f, 1f);
        var leftImage = left.AddComponent<Image>();
        leftImage.Sprite = Cached("hud/door-left", () => Door(mirror: false));
        var right = Layer("DoorRight", doors.Transform);
        var rrt = right.RectTransform!;
        rrt.AnchorMin = new Vector2(0.5f, 0f);
        var rightImage = right.AddComponent<Image>();
        rightImage.Sprite = Cached("hud/door-right", () => Door(mirror: true));

        var logo = Element("Logo", doors.Transform, Middle, new Vector2(0f, 10f), new Vector2(720f, 200f));
        var plate = logo.AddComponent<Image>();
        plate.Sprite = HudPill(720f, 170f);
        plate.RaycastTarget = false;
        var title = Label("Title", logo.Transform, "TIDEFRAY", 120f, Color.Hex("#fff8e7"), Middle, new Vector2(0f, 6f), new Vector2(700f, 150f));
        title.OutlineWidth = 6f;

        var anim = doors.AddComponent<Animator>();
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Controller = Doors.Value;
        return root;
    }

    /// <summary>
    /// The doors' controller, one for every overlay (each animator keeps its own state). Made on the loading thread
    /// while the window opens (<see cref="PrepareDoors"/>): its clips' first making costs tens of milliseconds.
    /// </summary>
    private static readonly Lazy<AnimatorController> Doors = new(DoorController, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes the doors' controller ahead of the first overlay (safe from any thread).</summary>
    public static void PrepareDoors() => _ = Doors.Value;

    private static AnimatorController DoorController()
    {
        var c = new AnimatorController("Doors");
        c.AddTrigger("First").AddTrigger("In").AddTrigger("Out");
        var openL = new Vector2(-OpenOffset, 0f);
        var openR = new Vector2(OpenOffset, 0f);
        var bumpL = new Vector2(-14f, 0f);
        var bumpR = new Vector2(14f, 0f);

        var open = new AnimationClip("Open", 0f)
            .Add(Track.Active("DoorLeft", (0f, false))).Add(Track.Active("DoorRight", (0f, false))).Add(Track.Active("Logo", (0f, false)));
        AnimationClip Closing(string name, bool withLogo)
        {
            var clip = new AnimationClip(name, CloseSeconds + (withLogo ? 0.25f : 0f))
                .Add(Track.Active("DoorLeft", (0f, true))).Add(Track.Active("DoorRight", (0f, true)))
                .Add(Track.AnchoredPosition("DoorLeft", (0f, openL), (CloseSeconds * 0.8f, Vector2.Zero), (CloseSeconds * 0.9f, bumpL), (CloseSeconds, Vector2.Zero)))
                .Add(Track.AnchoredPosition("DoorRight", (0f, openR), (CloseSeconds * 0.8f, Vector2.Zero), (CloseSeconds * 0.9f, bumpR), (CloseSeconds, Vector2.Zero)));
            if (withLogo)
            {
                clip.Add(Track.Active("Logo", (0f, false), (CloseSeconds, true)));
                clip.Add(Track.LocalScale("Logo", (CloseSeconds, Vector3.Zero), (CloseSeconds + 0.16f, new Vector3(1.08f, 1.08f, 1f)), (CloseSeconds + 0.25f, Vector3.One)));
            }
            else clip.Add(Track.Active("Logo", (0f, false)));
            return clip;
        }
        var opening = new AnimationClip("Opening", OpenSeconds)
            .Add(Track.Active("Logo", (0f, false)))
            .Add(Track.AnchoredPosition("DoorLeft", (0f, Vector2.Zero), (0.08f, -bumpL), (OpenSeconds, openL)))
            .Add(Track.AnchoredPosition("DoorRight", (0f, Vector2.Zero), (0.08f, -bumpR), (OpenSeconds, openR)))
            .Add(Track.Active("DoorLeft", (0f, true), (OpenSeconds, false))).Add(Track.Active("DoorRight", (0f, true), (OpenSeconds, false)));

        var sOpen = c.AddState("Open", open);
        var sFirst = c.AddState("First", Closing("First", true));
        var sClose = c.AddState("Closed", Closing("Closed", false));
        var sOpening = c.AddState("Opening", opening);
        c.DefaultState = sOpen;
        c.AnyState.AddTransition(sFirst).WhenTrigger("First");
        c.AnyState.AddTransition(sClose).WhenTrigger("In");
        sFirst.AddTransition(sOpening).WhenTrigger("Out");
        sClose.AddTransition(sOpening).WhenTrigger("Out");
        sOpening.AddTransition(sOpen).AtExitTime(1f);
        return c;
    }

    /// <summary>One door: riveted steel plates in sea blue, a hazard band, and half of the round emblem at the seam.</summary>
    private static VectorPicture Door(bool mirror)
    {
        const float w = 660f, h = 720f;
        var p = new VectorPicture(w, h);
        if (mirror) p.PushScale(-1f, 1f, w * 0.5f, 0f);
        var body = VectorPath.Rectangle(-10f, -10f, w + 10f, h + 20f);
        p.Fill(body, Paint.Vertical(0f, h, Color.Hex("#2d6b93"), Color.Hex("#163a55")));
        // Plates with a lighter top edge and a dark seam.
        for (int i = 0; i < 4; i++)
        {
            float y = 30f + i * 170f;
            var plate = VectorPath.RoundedRectangle(40f, y, w - 110f, 150f, 12f);
            p.Fill(plate, Paint.Vertical(y, y + 150f, Color.Hex("#3a7fab"), Color.Hex("#1f4e6e")));
            p.Fill(VectorPath.RoundedRectangle(48f, y + 6f, w - 126f, 22f, 10f), Color.White, 0.16f);
            p.Stroke(plate, ArtColors.Ink, 4f);
            for (int k = 0; k < 5; k++)
            {
                float x = 60f + k * (w - 150f) / 4f;
                p.FillCircle(x, y + 14f, 5f, Color.Hex("#c3ccd6"));
                p.FillCircle(x, y + 136f, 5f, Color.Hex("#c3ccd6"));
            }
        }
        // The seam edge: a hazard band.
        float bx = w - 60f;
        p.FillRect(bx, -10f, 60f, h + 20f, ArtColors.Gold);
        p.PushClip(VectorPath.Rectangle(bx, -10f, 60f, h + 20f));
        for (float y = -60f; y < h + 60f; y += 56f)
            p.FillPolygon(ArtColors.Ink, V(bx, y), V(bx + 60f, y - 34f), V(bx + 60f, y - 6f), V(bx, y + 28f));
        p.PopClip();
        p.Line(bx, -10f, bx, h + 10f, 5f, ArtColors.Ink);
        p.Line(w - 2f, -10f, w - 2f, h + 10f, 5f, ArtColors.Ink);
        // Half of the emblem: a gold ring with a wheel, cut by the seam.
        p.PushClip(VectorPath.Rectangle(0f, 0f, w, h));
        p.Shape(VectorPath.Circle(w, h * 0.5f, 118f), Body(ArtColors.Gold, h * 0.5f - 118f, h * 0.5f + 118f), 6f);
        p.Shape(VectorPath.Circle(w, h * 0.5f, 84f), Paint.Vertical(h * 0.5f - 84f, h * 0.5f + 84f, Color.Hex("#245173"), Color.Hex("#173a57")), 5f);
        for (int k = 0; k < 3; k++)
        {
            float a = (90f + 45f * k) * MathF.PI / 180f;
            p.Line(w, h * 0.5f, w + MathF.Cos(a) * 76f, h * 0.5f - MathF.Sin(a) * 76f, 10f, ArtColors.Gold);
        }
        p.Shape(VectorPath.Circle(w, h * 0.5f, 22f), Body(ArtColors.Gold, h * 0.5f - 22f, h * 0.5f + 22f), 4f);
        p.PopClip();
        if (mirror) p.Pop();
        return p;
    }
}
