using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// The root of a tree of UI elements. Canvases draw after the world, in ascending <see cref="SortingOrder"/>
/// (equal orders in the order they became live), each in hierarchy order: a parent before its children, children by
/// index, so a later sibling draws over an earlier one. Pointer input goes the opposite way: the topmost canvas first.
/// <para>
/// Scaling: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> (the default) the canvas is laid out for
/// <see cref="ReferenceResolution"/> (1280×720) and scaled to the window. <see cref="MatchWidthOrHeight"/> chooses
/// what is kept: 1 (the default) keeps the height, so the canvas is always 720 units tall and as wide as the window's
/// aspect makes it (1280 at 16:9, wider on wider windows); 0 keeps the width at 1280; values between blend the two
/// logarithmically. The scale factor (window pixels per canvas unit) is then height / 720 at the default match.
/// Screen pixel amounts become canvas units by dividing by <see cref="ScaleFactor"/>.
/// </para>
/// <para>
/// The canvas object must be a UI object (<c>new GameObject(name, ui: true)</c>). Its transform is driven: it is
/// placed over the screen (overlay) or in front of the camera (camera mode) every frame. A canvas inside another
/// canvas is just a part of the outer one, unless it has <see cref="OverrideSorting"/>.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private static int s_sequence;
    private float _scaleFactor = 1f;
    private float _matchWidthOrHeight = 1f;

    internal int Sequence;
    internal Matrix3x2 WorldToScreen = Matrix3x2.Identity;
    internal int ScreenHeight;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-mode canvas; the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a camera-mode canvas in front of its camera (along +z): at the default 10 a camera at z = −10 puts the UI on the z = 0 plane.</summary>
    public float PlaneDistance { get; set; } = 10f;

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// For a canvas inside another canvas: draw (and take the pointer) by its own <see cref="SortingOrder"/> instead
    /// of as a part of the outer canvas. It is still laid out and scaled as a part of the outer canvas.
    /// </summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 keeps the reference width, 1 (default) the reference height, between blends.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>Window pixels per canvas unit. Computed for <see cref="CanvasScaleMode.ScaleWithScreenSize"/>; set for constant pixel size.</summary>
    public float ScaleFactor
    {
        get => ScaleMode == CanvasScaleMode.ScaleWithScreenSize ? ComputeScale(Screen.Width, Screen.Height) : _scaleFactor;
        set => _scaleFactor = value > 0f && !float.IsInfinity(value) ? value : 1f;
    }

    /// <summary>The canvas's size in canvas units (the window size divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas \"{Name}\" is not on a UI object: create it with new GameObject(name, ui: true).");

    /// <summary>True when no canvas above this one contains it (only root canvases draw and take input themselves).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>The camera the canvas is placed in front of, or null for an overlay (or when there is no camera).</summary>
    public Camera? EffectiveCamera
    {
        get
        {
            if (RenderMode != CanvasRenderMode.ScreenSpaceCamera) return null;
            var cam = WorldCamera is { IsActiveAndEnabled: true } c ? c : Camera.Main;
            // A camera that shows nothing (no height) cannot carry a canvas: fall back to the overlay.
            return cam is not null && cam.OrthographicSize > 0f && !float.IsInfinity(cam.OrthographicSize) ? cam : null;
        }
    }

    private float ComputeScale(int width, int height)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _matchWidthOrHeight);
    }

    /// <summary>Sizes the canvas to the window and places it over the screen or in front of its camera.</summary>
    internal void UpdateRoot(int width, int height)
    {
        if (Transform is not Tidefray.Engine.RectTransform rt) return;
        float s = ScaleMode == CanvasScaleMode.ScaleWithScreenSize ? ComputeScale(width, height) : _scaleFactor;
        var centre = new Vector2(0.5f, 0.5f);
        rt.AnchorMin = centre;
        rt.AnchorMax = centre;
        rt.Pivot = centre;
        rt.SizeDelta = new Vector2(width / s, height / s);
        ScreenHeight = height;

        var cam = EffectiveCamera;
        Vector3 position;
        float unit;
        if (cam is not null)
        {
            float ppu = height / (2f * cam.OrthographicSize);
            var c = cam.Transform.Position;
            unit = s / ppu;
            position = new Vector3(c.X, c.Y, c.Z + PlaneDistance);
            WorldToScreen = new Matrix3x2(ppu, 0f, 0f, -ppu, width * 0.5f - c.X * ppu, height * 0.5f + c.Y * ppu);
        }
        else
        {
            unit = s;
            position = new Vector3(width * 0.5f, height * 0.5f, 0f);
            WorldToScreen = new Matrix3x2(1f, 0f, 0f, -1f, 0f, height);
        }
        if (!rt.Position.Equals(position)) rt.Position = position;
        if (!rt.LocalRotation.Equals(Quaternion.Identity) && rt.Parent is null) rt.LocalRotation = Quaternion.Identity;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(Div(unit, parentScale.X), Div(unit, parentScale.Y), 1f);
        if (!rt.LocalScale.Equals(scale)) rt.LocalScale = scale;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal override void EngineEnable()
    {
        if (Transform is not Tidefray.Engine.RectTransform)
        {
            Log.Write($"The canvas \"{Name}\" is not on a UI object and draws nothing: create it with new GameObject(name, ui: true).");
            return;
        }
        Sequence = ++s_sequence;
        World.Current.GetOrAddSystem<UiSystem>().AddCanvas(this);
        // Sized and placed at once, so that positions read before the first frame are already right.
        if (IsRootCanvas) UpdateRoot(Screen.Width, Screen.Height);
    }

    internal override void EngineDisable() => World.Current.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
