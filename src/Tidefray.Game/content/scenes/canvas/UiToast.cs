using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// A short message on a dark pill that drops in under the top edge, stays a moment and fades away ("+50 coins",
/// "Boat unlocked!"). It lives on real time, so it shows while the game is paused. <see cref="Show"/> puts one on
/// a canvas; a newer toast on the same canvas replaces the one showing. The object destroys itself at the end.
/// </summary>
public sealed class UiToast : Behaviour
{
    public const string ObjectName = "Toast";
    public const float InSeconds = 0.25f;
    public const float OutSeconds = 0.3f;
    public const float DefaultSeconds = 2f;

    /// <summary>Toasts draw above every popup (the fade overlay, at 1000, still covers them).</summary>
    public const int SortingOrder = 900;
    private const float Drop = 90f;

    /// <summary>How long the toast stays fully shown, between its entrance and its fade.</summary>
    public float holdSeconds = DefaultSeconds;

    private CanvasGroup? _group;
    private RectTransform? _rect;
    private Vector2 _restPosition;
    private float _age;

    /// <summary>Seconds since it appeared (real time).</summary>
    public float Age => _age;

    /// <summary>The whole life: entrance, hold and fade.</summary>
    public float Lifetime => InSeconds + holdSeconds + OutSeconds;

    /// <summary>Shows <paramref name="message"/> on the canvas (or any UI parent), an icon at its left when given.</summary>
    public static UiToast Show(Transform canvas, string message, Sprite? icon = null, float seconds = DefaultSeconds)
    {
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i);
            if (child.GameObject.GetComponent<UiToast>() != null) EngineObject.Destroy(child.GameObject);
        }
        const float height = 72f, textSize = 34f, iconSize = 48f;
        var go = UiKit.Element(ObjectName, canvas, UiKit.Top, new Vector2(0f, -104f), new Vector2(300f, height));
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        var text = UiKit.Label("Text", go.Transform, message, textSize, Color.White, UiKit.Middle, new Vector2(0f, 3f), new Vector2(760f, height));
        // The pill fits the words (widths in steps of 20 so a few pictures serve every message).
        float textWidth = MathF.Min(760f, text.PreferredWidth + 6f);
        float width = MathF.Max(240f, MathF.Ceiling((textWidth + (icon is null ? 70f : 70f + iconSize + 12f)) / 20f) * 20f);
        UiKit.Place(go, UiKit.Top, new Vector2(0f, -104f), new Vector2(width, height));
        image.Sprite = UiKit.HudPill(width, height);
        float x = 0f;
        if (icon is not null)
        {
            float left = (width - textWidth - iconSize - 12f) * 0.5f;
            UiKit.Picture("Icon", go.Transform, icon, UiKit.Left, new Vector2(left, 3f), new Vector2(iconSize, iconSize));
            x = (iconSize + 12f) * 0.5f;
        }
        UiKit.Place(text.GameObject, UiKit.Middle, new Vector2(x, 3f), new Vector2(textWidth + 8f, height));
        // Its own canvas, drawn above the popups of the canvas it shows on.
        var own = go.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = SortingOrder;
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var toast = go.AddComponent<UiToast>();
        toast.holdSeconds = MathF.Max(0f, seconds);
        return toast;
    }

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        _rect = Transform as RectTransform;
        if (_rect is not null) _restPosition = _rect.AnchoredPosition;
        Apply();
    }

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        Apply();
        if (_age >= Lifetime) Destroy(GameObject);
    }

    private void Apply()
    {
        float shown;
        float drop;
        if (_age < InSeconds)
        {
            float t = _age / InSeconds;
            shown = t;
            drop = 1f - Easing.Evaluate(Ease.OutBack, t);
        }
        else if (_age < InSeconds + holdSeconds)
        {
            shown = 1f;
            drop = 0f;
        }
        else
        {
            shown = 1f - Mathf.Clamp01((_age - InSeconds - holdSeconds) / OutSeconds);
            drop = 0f;
        }
        if (_group is not null) _group.Alpha = shown;
        if (_rect is not null) _rect.AnchoredPosition = _restPosition + new Vector2(0f, drop * Drop);
    }
}
