namespace Tidefray.Engine.Raylib;

/// <summary>
/// The part of the window the game draws into. A game lays its screens out for a range of shapes; a window
/// narrower or wider than that range gets the largest rectangle of the nearest allowed shape, centred, with dark
/// bars around it (above and below a tall window, left and right of a very wide one). Coordinates are window
/// pixels with the origin at the top left, as Raylib gives the mouse.
/// </summary>
public readonly record struct GameViewport(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The game's rectangle in a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>,
    /// keeping the width-to-height ratio between <paramref name="minAspect"/> and <paramref name="maxAspect"/>
    /// (0 or less: no limit on that side).
    /// </summary>
    public static GameViewport For(int windowWidth, int windowHeight, float minAspect, float maxAspect)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float aspect = w / (float)h;
        if (minAspect > 0f && aspect < minAspect)
        {
            int fitted = Math.Clamp((int)MathF.Round(w / minAspect), 1, h);
            return new GameViewport(0, (h - fitted) / 2, w, fitted);
        }
        if (maxAspect > 0f && aspect > maxAspect)
        {
            int fitted = Math.Clamp((int)MathF.Round(h * maxAspect), 1, w);
            return new GameViewport((w - fitted) / 2, 0, fitted, h);
        }
        return new GameViewport(0, 0, w, h);
    }

    /// <summary>A window point (mouse, origin top left) as the game's pointer: origin at the rectangle's bottom left.</summary>
    public Tidefray.Engine.Vector2 PointerFromWindow(float x, float y) => new(x - X, Height - (y - Y));

    /// <summary>The game's pointer back in window pixels (to place the system's mouse).</summary>
    public (int X, int Y) WindowFromPointer(Tidefray.Engine.Vector2 pointer) =>
        ((int)MathF.Round(X + pointer.X), (int)MathF.Round(Y + Height - pointer.Y));

    /// <summary>Whether the game's rectangle leaves bars in the window.</summary>
    public bool IsBoxed(int windowWidth, int windowHeight) => Width != windowWidth || Height != windowHeight;
}
