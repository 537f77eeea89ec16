using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>The transitioner built in code: a black cover over the whole screen whose alpha is the fade's progress.</summary>
public static class VorFadeCover
{
    public const int SortingOrder = 20000;

    public static GameObject Build()
    {
        GameObject root;
        using (World.Current.BeginBuild())
        {
            root = new GameObject("Transitioner", ui: true);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            root.AddComponent<GraphicRaycaster>();
            var t = root.AddComponent<VorTransitioner>();
            var coverGo = new GameObject("Cover", root.Transform, ui: true);
            var rt = coverGo.RectTransform!;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            var image = coverGo.AddComponent<Image>();
            image.Color = new Color(0f, 0f, 0f, 0f);
            image.RaycastTarget = true; // the covered screen takes no touches
            t.cover = image;
            t.coverObject = coverGo;
            coverGo.SetActive(false);
        }
        return root;
    }
}
