using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The burst behind a HUD icon when it changes ("EffectChangeGun"): a golden star that grows, turns and fades
/// behind the icon, gone after a second.
/// </summary>
public sealed class IconBurst : Behaviour
{
    public const string ObjectName = "EffectChangeGun";
    public const float Seconds = 1f;

    private float _age;
    private Image? _image;

    /// <summary>
    /// Puts a burst behind <paramref name="icon"/>: under the sibling just before it (the HUD's weapon plate), so
    /// the icon's own index among its siblings does not change and it is drawn over the burst.
    /// </summary>
    public static IconBurst At(Image icon)
    {
        var rt = icon.RectTransform;
        var parent = rt.Parent!;
        int index = rt.GetSiblingIndex();
        var holder = index > 0 ? parent.GetChild(index - 1) : rt;
        var go = new GameObject(ObjectName, holder, ui: true);
        float size = MathF.Max(rt.SizeDelta.X, rt.SizeDelta.Y) * 1.3f;
        Place(go, Middle, Vector2.Zero, new Vector2(size, size));
        var centre = rt.Rect.Center;
        go.Transform.Position = rt.TransformPoint(new Vector3(centre.X, centre.Y, 0f));
        var image = go.AddComponent<Image>();
        image.Sprite = Cached("hud/change-burst", () => Burst(160f, 12));
        image.RaycastTarget = false;
        var burst = go.AddComponent<IconBurst>();
        burst._image = image;
        go.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        return burst;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Mathf.Clamp01(_age / Seconds);
        float s = 0.3f + 0.9f * Easing.Evaluate(Ease.OutBack, MathF.Min(1f, t * 2f));
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.LocalRotation = Quaternion.Euler(0f, 0f, -90f * t);
        if (_image != null) _image.Color = Color.White.WithAlpha(1f - t * t);
        if (_age >= Seconds) Destroy(GameObject);
    }

    private static VectorPicture Burst(float size, int rays)
    {
        var p = new VectorPicture(size, size);
        float c = size * 0.5f;
        var pts = new float[rays * 4];
        for (int i = 0; i < rays * 2; i++)
        {
            float a = MathF.PI * i / rays;
            float r = i % 2 == 0 ? c - 2f : c * 0.45f;
            pts[2 * i] = c + r * MathF.Cos(a);
            pts[2 * i + 1] = c + r * MathF.Sin(a);
        }
        p.OutlinedPolygon(ArtKit.Body(ArtColors.GoldLight, 0f, size, 0.1f), 0f, pts);
        return p;
    }
}
