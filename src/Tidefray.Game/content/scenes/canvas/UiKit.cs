using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Scenes;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The UI theme in the house style, for building screens in code: placing elements on a 1280×720 canvas by
/// anchors (grids and rows of slots: <see cref="UiCanvas"/>), labels in the display font with an ink rim, pill
/// buttons with pressed and disabled looks, icon buttons, tabs, HUD pills and panels with a bold outline and a soft
/// shadow, popups that grow in and shrink out (<see cref="UiPopup"/>), a stepped gauge and a slider, a radial
/// clock, a star row, counter pills and badges, and toasts (<see cref="UiToast"/>). Pictures are drawn once per
/// size and colour and registered under "hud/".
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = C.Ink;

    /// <summary>The HUD pills' fill (dark sea blue) and their lighter rim.</summary>
    public static readonly Color HudFill = Color.Hex("#173a57");
    public static readonly Color Cream = C.Cream;

    /// <summary>Button colours by role: go/buy, secondary, close/cancel, info; and the disabled pill.</summary>
    public static readonly Color Go = C.Green, Secondary = C.Orange, Close = C.Red, Info = C.Blue;
    public static readonly Color DisabledGrey = Color.Hex("#8f99a8");

    /// <summary>The unchosen tabs' fill.</summary>
    public static readonly Color TabIdle = Color.Hex("#2a4a66");

    public static Font Display => GameScenes.DisplayFont ?? Font.Default ?? new Font("Default", "");
    public static Font Body => Font.Default ?? Display;

    private static SpriteRegistry Registry => SpriteRegistry.Default;

    // ---- placing ----

    /// <summary>A UI object placed by an anchor of its parent (0..1, y up) with its pivot at the same point.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, ui: true);
        Place(go, anchor, position, size);
        return go;
    }

    /// <summary>A UI object stretched over its whole parent.</summary>
    public static GameObject Layer(string name, Transform parent)
    {
        var go = new GameObject(name, parent, ui: true);
        Fill(go);
        return go;
    }

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Fill(GameObject go)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f), Middle = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    // ---- graphics ----

    /// <summary>An image of a sprite (its own aspect kept), drawn over the rectangle.</summary>
    public static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, bool raycast = false)
    {
        var image = Element(name, parent, anchor, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A flat colour over the whole parent (dim layers, flashes).</summary>
    public static Image Tint(string name, Transform parent, Color color, bool blocksPointer)
    {
        var image = Layer(name, parent).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A label in the display font with an ink rim and a hard shadow, the way the HUD writes.</summary>
    public static Text Label(string name, Transform parent, string content, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool rim = true)
    {
        var text = Element(name, parent, anchor, position, box).AddComponent<Text>();
        text.Content = content;
        text.Font = Display;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        if (rim)
        {
            text.OutlineColor = Ink;
            text.OutlineWidth = MathF.Max(2f, size * 0.06f);
            text.Shadow = true;
            text.ShadowColor = Ink.WithAlpha(0.45f);
            text.ShadowOffset = new Vector2(0f, -MathF.Max(2f, size * 0.06f));
        }
        return text;
    }

    /// <summary>Running text in the body font (descriptions, hints), ink on light panels.</summary>
    public static Text Paragraph(string name, Transform parent, string content, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = Element(name, parent, anchor, position, box).AddComponent<Text>();
        text.Content = content;
        text.Font = Body;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = true;
        return text;
    }

    // ---- controls ----

    /// <summary>
    /// A pill button in a colour (green = go, orange = secondary, red = close, blue = info) with a label and an
    /// optional icon at its left. It darkens and sinks when pressed and greys out when not interactable.
    /// </summary>
    public static Button PillButton(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Sprite? icon = null)
    {
        var go = Element(name, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = Pill(size.X, size.Y, color);
        var button = go.AddComponent<Button>();
        var colors = ButtonColors;
        colors.DisabledColor = Color.White; // the grey pill is the disabled look, not a tint
        button.Colors = colors;
        if (onClick != null) button.OnClick.AddListener(onClick);
        go.AddComponent<PressSink>();
        float textLeft = 0f;
        if (icon is not null)
        {
            float s = size.Y * 0.62f;
            Picture("Icon", go.Transform, icon, Left, new Vector2(size.Y * 0.28f, 3f), new Vector2(s, s));
            textLeft = s * 0.55f;
        }
        Text? text = null;
        if (label.Length > 0)
            text = Label("Text", go.Transform, label, size.Y * 0.5f, Color.White, Middle, new Vector2(textLeft, 4f), new Vector2(size.X - 24f, size.Y));
        var look = go.AddComponent<DisabledLook>();
        look.normal = image.Sprite;
        look.disabled = Pill(size.X, size.Y, DisabledGrey);
        look.label = text;
        return button;
    }

    /// <summary>A round or square picture button (pause, close, arrows) that sinks when pressed.</summary>
    public static Button IconButton(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick)
    {
        var go = Element(name, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        var button = go.AddComponent<Button>();
        button.Colors = ButtonColors;
        if (onClick != null) button.OnClick.AddListener(onClick);
        go.AddComponent<PressSink>();
        return button;
    }

    public static ColorBlock ButtonColors
    {
        get
        {
            var colors = ColorBlock.Default;
            colors.NormalColor = Color.White;
            colors.HighlightedColor = new Color(1f, 1f, 1f, 1f);
            colors.ColorMultiplier = 1f;
            colors.PressedColor = new Color(0.78f, 0.78f, 0.8f, 1f);
            colors.SelectedColor = Color.White;
            colors.DisabledColor = new Color(0.55f, 0.57f, 0.62f, 0.85f);
            colors.FadeDuration = 0.06f;
            return colors;
        }
    }

    /// <summary>
    /// A gauge of <paramref name="steps"/> cells (a display-only slider from 0 to steps, whole numbers): a dark
    /// track, a gold fill and a frame with the cell marks on top.
    /// </summary>
    public static Slider Gauge(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int steps, Color fillColor)
    {
        var go = Element(name, parent, anchor, position, size);
        var track = go.AddComponent<Image>();
        track.Sprite = Plate(size.X, size.Y, HudFill, 8f, "gauge-track");
        track.RaycastTarget = false;
        var area = Layer("Fill Area", go.Transform);
        var areaRt = area.RectTransform!;
        areaRt.OffsetMin = new Vector2(6f, 7f);
        areaRt.OffsetMax = new Vector2(-6f, -5f);
        var fill = Layer("Fill", area.Transform);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = GaugeFill(fillColor);
        fillImage.RaycastTarget = false;
        var frame = Layer("Cells", go.Transform).AddComponent<Image>();
        frame.Sprite = GaugeCells(size.X, size.Y, steps);
        frame.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.DisplayOnly = true;
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.MinValue = 0f;
        slider.MaxValue = steps;
        slider.WholeNumbers = true;
        slider.Value = steps;
        return slider;
    }

    /// <summary>A radial clock: a filled image that sweeps clockwise from the top as its fill amount drops.</summary>
    public static Image Clock(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var back = Picture(name, parent, Disc(size, HudFill, "clock-back"), anchor, position, new Vector2(size, size));
        var face = Picture("Fill", back.Transform, Disc(size, color, "clock"), Middle, Vector2.Zero, new Vector2(size, size));
        face.Type = ImageType.Filled;
        face.FillMethod = FillMethod.Radial360;
        face.FillOrigin = FillOrigin.Top;
        face.FillClockwise = false;
        face.FillAmount = 1f;
        // The rim over the sweep keeps the disc's outline whole and gives it a glassy top.
        Picture("Rim", back.Transform, ClockRim(size), Middle, Vector2.Zero, new Vector2(size, size));
        return face;
    }

    private static Sprite ClockRim(float size) => Cached($"hud/clock-rim/{size:0}", () =>
    {
        var p = new VectorPicture(size, size);
        float c = size * 0.5f, r = size * 0.5f - 3f;
        p.TopHighlight(VectorPath.Circle(c, c, r), new Rect(3f, 3f, size - 6f, size - 6f), 0.36f, 0.12f, 5f);
        p.Stroke(VectorPath.Circle(c, c, r), Ink, ThinOutline + 1f);
        p.FillCircle(c, c, MathF.Max(3f, size * 0.05f), Ink);
        return p;
    });

    /// <summary>A row of <paramref name="count"/> stars, the first <paramref name="lit"/> lit.</summary>
    public static GameObject StarRow(string name, Transform parent, Vector2 anchor, Vector2 position, int count, int lit, float size)
    {
        var row = Element(name, parent, anchor, position, new Vector2(count * size * 1.05f, size));
        for (int i = 0; i < count; i++)
            Picture("Star" + i.ToString(CultureInfo.InvariantCulture), row.Transform, Registry.TryGet(i < lit ? "ui/star-lit" : "ui/star-empty", out var s) ? s : null,
                Left, new Vector2(i * size * 1.05f, 0f), new Vector2(size, size));
        return row;
    }

    /// <summary>A dark HUD pill with an icon at the left and a number in the display font.</summary>
    public static Text CounterPill(string name, Transform parent, Sprite? icon, string value, Vector2 anchor, Vector2 position, Vector2 size, out GameObject pill)
    {
        pill = Element(name, parent, anchor, position, size);
        var image = pill.AddComponent<Image>();
        image.Sprite = HudPill(size.X, size.Y);
        image.RaycastTarget = false;
        float textLeft = 0f;
        if (icon is not null)
        {
            float s = size.Y * 0.78f;
            Picture("Icon", pill.Transform, icon, Left, new Vector2(size.Y * 0.16f, 2f), new Vector2(s, s));
            textLeft = s * 0.5f;
        }
        return Label("Value", pill.Transform, value, size.Y * 0.62f, Color.White, Middle, new Vector2(textLeft, 3f), new Vector2(size.X - textLeft - 20f, size.Y));
    }

    /// <summary>
    /// A row of tabs centred on <paramref name="position"/>, each <paramref name="tabSize"/>, the chosen one in
    /// <paramref name="color"/>. Give the pages (one per label, or null) to have each tab show its own.
    /// </summary>
    public static UiTabs Tabs(string name, Transform parent, string[] labels, Color color, Vector2 anchor, Vector2 position, Vector2 tabSize,
        IReadOnlyList<GameObject?>? pages = null, Action<int>? onChanged = null)
    {
        var slots = UiCanvas.Row(name, parent, anchor, position, labels.Length, tabSize, UiCanvas.Tight);
        var tabs = slots[0].Transform.Parent!.GameObject.AddComponent<UiTabs>();
        tabs.chosenLook = Tab(tabSize.X, tabSize.Y, color);
        tabs.otherLook = Tab(tabSize.X, tabSize.Y, TabIdle);
        for (int i = 0; i < labels.Length; i++)
        {
            var go = slots[i];
            go.Name = "Tab" + i.ToString(CultureInfo.InvariantCulture);
            var image = go.AddComponent<Image>();
            image.Sprite = tabs.otherLook;
            var button = go.AddComponent<Button>();
            button.Colors = ButtonColors;
            go.AddComponent<PressSink>();
            Label("Text", go.Transform, labels[i], tabSize.Y * 0.5f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(tabSize.X - 16f, tabSize.Y));
            tabs.Add(button, pages is not null && i < pages.Count ? pages[i] : null);
        }
        if (onChanged != null) tabs.OnChanged.AddListener(onChanged);
        return tabs;
    }

    /// <summary>
    /// A slider the player drags (volumes, amounts): a dark track, a fill in <paramref name="fillColor"/> and a
    /// round cream knob; values 0 to 1.
    /// </summary>
    public static Slider SliderBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fillColor, float value = 0.5f)
    {
        var go = Element(name, parent, anchor, position, size);
        float trackH = MathF.Round(size.Y * 0.5f);
        var track = Element("Track", go.Transform, Middle, Vector2.Zero, new Vector2(size.X, trackH));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = Plate(size.X, trackH, HudFill, trackH * 0.45f, "slider-track");
        var area = Layer("Fill Area", track.Transform);
        area.RectTransform!.OffsetMin = new Vector2(6f, 7f);
        area.RectTransform!.OffsetMax = new Vector2(-6f, -5f);
        var fill = Layer("Fill", area.Transform);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = GaugeFill(fillColor);
        fillImage.RaycastTarget = false;
        var handleArea = Layer("Handle Slide Area", go.Transform);
        handleArea.RectTransform!.OffsetMin = new Vector2(trackH * 0.4f, 0f);
        handleArea.RectTransform!.OffsetMax = new Vector2(-trackH * 0.4f, 0f);
        float knob = size.Y;
        var handle = new GameObject("Handle", handleArea.Transform, ui: true);
        var hrt = handle.RectTransform!;
        hrt.AnchorMin = new Vector2(0f, 0.5f);
        hrt.AnchorMax = new Vector2(0f, 0.5f);
        hrt.Pivot = new Vector2(0.5f, 0.5f);
        hrt.SizeDelta = new Vector2(knob, knob);
        hrt.AnchoredPosition = Vector2.Zero;
        var knobImage = handle.AddComponent<Image>();
        knobImage.Sprite = Knob(knob);
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = hrt;
        slider.TargetGraphic = knobImage;
        slider.Colors = ButtonColors;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = value;
        return slider;
    }

    /// <summary>
    /// A counter badge on a corner of <paramref name="parent"/> (top right by default): a red disc with a white
    /// number, hidden at zero.
    /// </summary>
    public static UiBadge CounterBadge(string name, Transform parent, int count, float size = 40f, Vector2? corner = null)
    {
        var at = corner ?? TopRight;
        var holder = Element(name, parent, at, Vector2.Zero, new Vector2(size, size));
        var disc = Element("Disc", holder.Transform, Middle, new Vector2((at.X - 0.5f) * size * 0.7f, (at.Y - 0.5f) * size * 0.7f), new Vector2(size, size));
        var image = disc.AddComponent<Image>();
        image.Sprite = Disc(size, Close, "badge");
        image.RaycastTarget = false;
        var label = Label("Count", disc.Transform, "", size * 0.62f, Color.White, Middle, new Vector2(0f, 2f), new Vector2(size * 1.6f, size));
        label.OutlineWidth = 2f;
        var badge = holder.AddComponent<UiBadge>();
        badge.label = label;
        badge.disc = disc;
        badge.Count = count;
        return badge;
    }

    /// <summary>A toast on the canvas: a short message that drops in, stays a moment and fades (see <see cref="UiToast"/>).</summary>
    public static UiToast Toast(Transform canvas, string message, Sprite? icon = null, float seconds = UiToast.DefaultSeconds) =>
        UiToast.Show(canvas, message, icon, seconds);

    /// <summary>A popup panel: a rounded cream card with a coloured title ribbon, on a dim layer; <see cref="UiPopup"/> animates it.</summary>
    public static GameObject PopupPanel(string name, Transform parent, string title, Color ribbon, Vector2 size, out Transform card)
    {
        var root = Layer(name, parent);
        Tint("Dim", root.Transform, Ink.WithAlpha(0.55f), blocksPointer: true);
        var cardGo = Element("Panel", root.Transform, Middle, Vector2.Zero, size);
        var image = cardGo.AddComponent<Image>();
        image.Sprite = Panel(size.X, size.Y, Cream, 30f);
        image.RaycastTarget = true;
        if (title.Length > 0)
        {
            var band = Element("Title", cardGo.Transform, Top, new Vector2(0f, 34f), new Vector2(MathF.Min(size.X - 40f, 440f), 76f));
            band.AddComponent<Image>().Sprite = Pill(MathF.Min(size.X - 40f, 440f), 76f, ribbon);
            Label("Text", band.Transform, title, 44f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(400f, 70f));
        }
        var popup = root.AddComponent<UiPopup>();
        popup.mainPanel = cardGo;
        card = cardGo.Transform;
        return root;
    }

    // ---- pictures ----

    /// <summary>A pill of a colour: body with a top light band, bold outline, hard ink shadow below.</summary>
    public static Sprite Pill(float w, float h, Color color) => Cached($"hud/pill/{Key(color)}/{Size(w, h)}", () =>
    {
        var p = new VectorPicture(w, h);
        float bx = 3f, by = 3f, bw = w - 6f, bh = h - 10f;
        float r = MathF.Min(bh * 0.5f, 40f);
        var shape = VectorPath.RoundedRectangle(bx, by, bw, bh, r);
        p.Fill(VectorPath.RoundedRectangle(bx, by + 5f, bw, bh, r), Ink, 0.4f);
        p.Fill(shape, Body(color, by, by + bh, 0.16f));
        p.TopHighlight(shape, new Rect(bx, by, bw, bh), 0.45f, 0.32f, 4f);
        p.Stroke(shape, Ink, Outline);
        return p;
    });

    /// <summary>The HUD's dark pill (score, coins, missions): sea-blue body, light inner rim, ink outline.</summary>
    public static Sprite HudPill(float w, float h) => Cached($"hud/hud-pill/{Size(w, h)}", () =>
    {
        var p = new VectorPicture(w, h);
        float bx = 3f, by = 3f, bw = w - 6f, bh = h - 8f;
        float r = bh * 0.5f;
        var shape = VectorPath.RoundedRectangle(bx, by, bw, bh, r);
        p.Fill(VectorPath.RoundedRectangle(bx, by + 4f, bw, bh, r), Ink, 0.35f);
        p.Fill(shape, Paint.Vertical(by, by + bh, Color.Hex("#245173"), HudFill));
        p.Stroke(VectorPath.RoundedRectangle(bx + 5f, by + 5f, bw - 10f, bh - 10f, MathF.Max(2f, r - 5f)), Color.Hex("#3f7ea8"), 2f, opacity: 0.7f);
        p.Stroke(shape, Ink, Outline);
        return p;
    });

    /// <summary>A panel card: soft shadow, body with a light top band, bold outline, an inner light rim.</summary>
    public static Sprite Panel(float w, float h, Color fill, float radius) => Cached($"hud/panel/{Key(fill)}/{Size(w, h)}/{radius:0}", () =>
    {
        var p = new VectorPicture(w, h);
        float bx = 8f, by = 6f, bw = w - 16f, bh = h - 18f;
        var shape = VectorPath.RoundedRectangle(bx, by, bw, bh, radius);
        p.SoftShadow(shape, new Vector2(0f, 7f), 6f, 0.35f);
        p.Fill(shape, Body(fill, by, by + bh, 0.08f));
        p.TopHighlight(shape, new Rect(bx, by, bw, bh), 0.22f, 0.12f, 6f); // faint: a strong band reads as a cut on dark cards
        p.Stroke(VectorPath.RoundedRectangle(bx + 9f, by + 9f, bw - 18f, bh - 18f, MathF.Max(4f, radius - 9f)), C.Darken(fill, 0.12f), 3f);
        p.Stroke(shape, Ink, Outline);
        return p;
    });

    /// <summary>A tab: a rounded card (smaller radius than a pill) with a top light band, outline and hard shadow.</summary>
    public static Sprite Tab(float w, float h, Color color) => Cached($"hud/tab/{Key(color)}/{Size(w, h)}", () =>
    {
        var p = new VectorPicture(w, h);
        float bx = 3f, by = 3f, bw = w - 6f, bh = h - 9f;
        float r = MathF.Min(bh * 0.36f, 18f);
        var shape = VectorPath.RoundedRectangle(bx, by, bw, bh, r);
        p.Fill(VectorPath.RoundedRectangle(bx, by + 4f, bw, bh, r), Ink, 0.4f);
        p.Fill(shape, Body(color, by, by + bh, 0.14f));
        p.TopHighlight(shape, new Rect(bx, by, bw, bh), 0.42f, 0.22f, 4f);
        p.Stroke(shape, Ink, Outline);
        return p;
    });

    /// <summary>A slider's knob: a cream disc with a gold ring and a light spot.</summary>
    public static Sprite Knob(float size) => Cached($"hud/knob/{size:0}", () =>
    {
        var p = new VectorPicture(size, size);
        float c = size * 0.5f, r = c - 4f;
        p.Fill(VectorPath.Circle(c, c + 3f, r), Ink, 0.35f);
        p.Disc(c, c, r, Body(Cream, 4f, size - 4f), Outline);
        p.Stroke(VectorPath.Circle(c, c, r * 0.55f), C.Gold, 4f);
        p.Gloss(c - r * 0.35f, c - r * 0.4f, r * 0.22f, r * 0.14f, 0.7f);
        return p;
    });

    /// <summary>A flat plate with a small radius (gauge tracks, slots).</summary>
    public static Sprite Plate(float w, float h, Color fill, float radius, string key) => Cached($"hud/{key}/{Key(fill)}/{Size(w, h)}", () =>
    {
        var p = new VectorPicture(w, h);
        var shape = VectorPath.RoundedRectangle(3f, 3f, w - 6f, h - 8f, radius);
        p.Fill(VectorPath.RoundedRectangle(3f, 7f, w - 6f, h - 8f, radius), Ink, 0.35f);
        p.Fill(shape, fill);
        p.Stroke(shape, Ink, Outline);
        return p;
    });

    private static Sprite GaugeFill(Color color) => Cached($"hud/gauge-fill/{Key(color)}", () =>
    {
        var p = new VectorPicture(64f, 32f);
        p.FillRect(0f, 0f, 64f, 32f, Body(color, 0f, 32f, 0.2f));
        p.FillRect(0f, 3f, 64f, 8f, Color.White, 0.35f);
        return p;
    });

    private static Sprite GaugeCells(float w, float h, int steps) => Cached($"hud/gauge-cells/{steps}/{Size(w, h)}", () =>
    {
        var p = new VectorPicture(w, h);
        float x0 = 9f, x1 = w - 9f, y0 = 10f, y1 = h - 8f;
        for (int i = 1; i < steps; i++)
        {
            float x = x0 + (x1 - x0) * i / steps;
            p.Line(x, y0 - 3f, x, y1 + 3f, 3f, Ink, LineCap.Butt);
        }
        return p;
    });

    private static Sprite Disc(float size, Color color, string key) => Cached($"hud/{key}/{Key(color)}/{size:0}", () =>
    {
        var p = new VectorPicture(size, size);
        float r = size * 0.5f - 3f;
        p.Disc(size * 0.5f, size * 0.5f, r, Body(color, 3f, size - 3f), ThinOutline);
        return p;
    });

    /// <summary>A picture registered once under <paramref name="name"/> and reused.</summary>
    public static Sprite Cached(string name, Func<VectorPicture> draw, Vector2? pivot = null)
    {
        if (Registry.TryGet(name, out var sprite)) return sprite;
        return Registry.Register(name, draw(), Sprite.DefaultPixelsPerUnit, pivot);
    }

    /// <summary>A picture of the art set by name, or null when it is missing.</summary>
    public static Sprite? ArtSprite(string name) => Registry.TryGet(name, out var s) ? s : null;

    private static string Key(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{(int)MathF.Round(c.R * 255f):x2}{(int)MathF.Round(c.G * 255f):x2}{(int)MathF.Round(c.B * 255f):x2}");
    private static string Size(float w, float h) => string.Create(CultureInfo.InvariantCulture, $"{w:0}x{h:0}");
}
