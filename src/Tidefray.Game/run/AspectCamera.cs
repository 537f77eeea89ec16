using Tidefray.Engine;
namespace Tidefray.Game.Run;

/// <summary>
/// Fits a scene's camera to the window: the orthographic half-height comes from the aspect table (the same in
/// every scene), when the camera starts and again whenever the window changes size (a resize, F11). Put it on
/// the camera of any scene; <see cref="Refitted"/> tells the scene's own pieces (the run's edge walls) to follow.
/// </summary>
public class AspectCamera : Behaviour
{
    /// <summary>
    /// The narrowest and widest shapes (width / height) the screens are laid out for: 5:4 and 12:5. The window
    /// shows the game at the nearest of them, between bars, when it is taller or wider than that.
    /// </summary>
    public const float NarrowestAspect = 1.25f, WidestAspect = 2.4f;

    private int _width, _height;

    /// <summary>Raised after the camera was fitted to a new window size (not at the first fit).</summary>
    public event Action? Refitted;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != _width || Screen.Height != _height)
        {
            Fit();
            Refitted?.Invoke();
        }
    }

    /// <summary>Fits the camera now.</summary>
    public void Fit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam != null) cam.OrthographicSize = HalfHeightFor(_width, _height);
    }

    /// <summary>The listed shapes: aspect ratio r (width / height, rounded to hundredths) and the half-height at it.</summary>
    private static readonly (float low, float high, float halfHeight)[] Table =
    {
        (2.1f, 2.3f, 2.86f),   // open range 2.1 < r < 2.3
        (2.01f, 2.09f, 3.03f), // open range 2.01 < r < 2.09
        (1.78f, 1.78f, 3.45f),
        (1.71f, 1.71f, 3.55f),
        (1.67f, 1.67f, 3.68f),
        (1.6f, 1.6f, 3.65f),
        (1.5f, 1.5f, 3.6f),
        (1.33f, 1.33f, 4.06f),
    };

    /// <summary>
    /// Half-height of the camera for a window. A listed ratio takes its half-height from the table; any other
    /// ratio keeps the visible width (2 × half-height × ratio) of the nearest listed one, so the boat, the shore
    /// and the edge walls stay where the scenes are laid out for: a square window sees more sky and sea, a very
    /// wide one the same stretch of water, less tall.
    /// </summary>
    public static float HalfHeightFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return Table[2].halfHeight;
        float exact = width / (float)height;
        float r = MathF.Round(exact * 100f, MidpointRounding.ToEven) / 100f;
        float bestDistance = float.MaxValue, bestRatio = 1.78f, bestHalf = 3.45f;
        foreach (var (low, high, half) in Table)
        {
            bool range = low != high;
            if (range ? r > low && r < high : r == low) return half;
            float nearest = r < low ? low : r > high ? high : r;
            float distance = MathF.Abs(r - nearest);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestRatio = nearest;
                bestHalf = half;
            }
        }
        return bestHalf * bestRatio / exact;
    }
}
