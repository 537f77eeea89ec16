using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Small builders for the placeholder scenes' UI: a canvas, texts and buttons in canvas units (1280×720 reference).</summary>
public static class SceneUi
{
    public static readonly Color Ink = Color.Hex("#1d1d27");

    public static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var canvas = new GameObject(name, ui: true).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An element placed by an anchor point of its parent (0..1, y up) with its own pivot at the same point.</summary>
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

    /// <summary>Stretches an element over its whole parent.</summary>
    public static RectTransform Fill(GameObject go)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    public static Text MakeText(string name, Transform parent, string content, Font? font, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent, ui: true);
        Place(go, anchor, position, box);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: the picture, a label in the display font, lighter under the pointer and darker when pressed.</summary>
    public static Button MakeButton(string name, Transform parent, string label, Sprite picture, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = new GameObject(name, parent, ui: true);
        Place(go, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = picture;
        var button = go.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.NormalColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        colors.HighlightedColor = Color.White;
        colors.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        colors.SelectedColor = Color.White;
        button.Colors = colors;
        button.OnClick.AddListener(onClick);
        var text = MakeText("Text", go.Transform, label, GameScenes.DisplayFont, size.Y * 0.58f, Ink, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), size);
        Fill(text.GameObject);
        return button;
    }
}
