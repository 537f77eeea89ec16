using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// What drawables get while drawing: the renderer and the world-to-screen mapping of the camera.
/// Screen space here is the renderer's: pixels, origin top-left, y down.
/// </summary>
public sealed class RenderContext
{
    public RenderContext(IRenderer renderer) => Renderer = renderer;

    public IRenderer Renderer { get; }
    public Camera? Camera { get; internal set; }

    /// <summary>Maps world xy to renderer pixels (row-vector convention, as System.Numerics).</summary>
    public Matrix3x2 WorldToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>
    /// Whether the world pass leaves out what cannot show: sprites wholly off the screen, and what opaque covers
    /// drawn later hide (<see cref="IOpaqueCover"/>). On for the frames drawn, off for passes that only look at
    /// what a frame uses (picture hints, which also want the scenery waiting beside the screen).
    /// </summary>
    public bool CullsHidden { get; init; }

    /// <summary>
    /// The screen rows the drawable being drawn can show, top and bottom (infinite when nothing is hidden): a
    /// sprite cuts away what lies outside, since opaque covers drawn later paint over it.
    /// </summary>
    public float VisibleTop { get; internal set; } = float.NegativeInfinity;
    public float VisibleBottom { get; internal set; } = float.PositiveInfinity;

    /// <summary>
    /// When set, the frame draws only the canvases sorted at this order or above (what covers the whole screen,
    /// <see cref="RenderHints.CoverOrder"/>); the world pass is left out too.
    /// </summary>
    public int? CoverOnlyFrom { get; internal set; }

    /// <summary>
    /// With <see cref="CoverOnlyFrom"/>: the canvases under the cover are still drawn, inside an empty clip, so that
    /// everything they show is looked at (pictures baked or counted as left out) while nothing of it is shaded.
    /// </summary>
    public bool DrawsUnderCover { get; internal set; }

    /// <summary>Screen pixels per world unit of the current camera.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    public Vector2 ToScreen(Vector3 world)
    {
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(world.X, world.Y), WorldToScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The 2D affine map of an object's world matrix followed by the camera (drops z).</summary>
    public Matrix3x2 ObjectToScreen(in Matrix4x4 localToWorld)
    {
        var m = new Matrix3x2(localToWorld.M11, localToWorld.M12, localToWorld.M21, localToWorld.M22, localToWorld.M41, localToWorld.M42);
        return m * WorldToScreen;
    }

    internal void SetCamera(Camera? camera, int width, int height)
    {
        Camera = camera;
        if (camera is null)
        {
            WorldToScreen = Matrix3x2.Identity;
            PixelsPerUnit = 1f;
            return;
        }
        float ppu = height / (2f * camera.OrthographicSize);
        var c = camera.Transform.Position;
        PixelsPerUnit = ppu;
        // world → pixels: scale by ppu, flip y, centre on the camera.
        WorldToScreen = new Matrix3x2(ppu, 0f, 0f, -ppu, width * 0.5f - c.X * ppu, height * 0.5f + c.Y * ppu);
    }
}
