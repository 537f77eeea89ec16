using Tidefray.Engine.Raylib;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>The game's rectangle of the window: whole inside the laid-out shapes, between bars outside them.</summary>
public sealed class GameViewportTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 1024, 0, 0, 1280, 1024)]   // 5:4, the narrowest laid out
    [InlineData(1728, 720, 0, 0, 1728, 720)]     // 12:5, the widest
    [InlineData(900, 900, 0, 90, 900, 720)]      // square: bars above and below
    [InlineData(720, 1280, 0, 352, 720, 576)]    // portrait
    [InlineData(2560, 720, 416, 0, 1728, 720)]   // 32:9: bars left and right
    [InlineData(5000, 1, 2499, 0, 2, 1)]         // a sliver still leaves the game a pixel
    [InlineData(1, 3000, 0, 1499, 1, 1)]
    public void TheGameKeepsItsShapesAndIsCentredBetweenBars(int w, int h, int x, int y, int vw, int vh)
    {
        var v = GameViewport.For(w, h, AspectCamera.NarrowestAspect, AspectCamera.WidestAspect);
        Assert.Equal(new GameViewport(x, y, vw, vh), v);
        Assert.Equal(vw != w || vh != h, v.IsBoxed(w, h));
    }

    [Fact]
    public void WithoutLimitsTheGameTakesTheWholeWindow()
    {
        Assert.Equal(new GameViewport(0, 0, 720, 1280), GameViewport.For(720, 1280, 0f, 0f));
        Assert.Equal(new GameViewport(0, 0, 1, 1), GameViewport.For(0, -5, AspectCamera.NarrowestAspect, AspectCamera.WidestAspect)); // a window being closed
    }

    [Theory]
    [InlineData(720, 1280, 360f, 352f, 360f, 576f)]   // the top edge of the game's rectangle is the pointer's top
    [InlineData(720, 1280, 10f, 927f, 10f, 1f)]
    [InlineData(2560, 720, 416f, 720f, 0f, 0f)]      // the left bar ends where the game begins
    [InlineData(2560, 720, 100f, 300f, -316f, 420f)] // over a bar: outside the game, so nothing there takes it
    [InlineData(1280, 720, 640f, 0f, 640f, 720f)]
    public void TheMouseIsReadInTheGamesRectangleAndPlacedBackInTheWindow(int w, int h, float mx, float my, float px, float py)
    {
        var v = GameViewport.For(w, h, AspectCamera.NarrowestAspect, AspectCamera.WidestAspect);
        var p = v.PointerFromWindow(mx, my);
        Assert.Equal((px, py), (p.X, p.Y));
        Assert.Equal(((int)mx, (int)my), v.WindowFromPointer(p));
    }
}
