/*
 * Checks how the camera's half height follows the window's shape, first as a bare calculation and
 * then in a running scene. The first two tests call the calculation directly and need no host. The
 * last one resizes the recording renderer during a run and compares the camera, the two edge walls
 * and the boat's position with the new view.
 */
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

public sealed class WindowShapeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-shapes-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        DevSwitches.NoEnemies = false;
        // The host is disposed first, since its data lives in this directory; a delete that still
        // fails with an IOException does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720, 3.45f)]   // listed: 1.78
    [InlineData(1024, 768, 4.06f)]   // listed: 1.33
    [InlineData(1440, 900, 3.65f)]   // listed: 1.6
    [InlineData(2520, 1080, 2.86f)]  // listed range: 2.33 is outside, see below; 2.2 is inside
    [InlineData(2200, 1000, 2.86f)]
    [InlineData(2050, 1000, 3.03f)]
    [InlineData(1000, 1000, 5.3998f)] // 1:1 keeps the width of 1.33: 4.06 × 1.33
    [InlineData(1280, 1024, 4.3198f)] // 5:4
    [InlineData(800, 720, 4.8598f)]
    [InlineData(1800, 600, 2.1927f)]  // 3:1 keeps the width of 2.3
    public void HalfHeightsComeFromTheTableOrKeepTheNearestListedWidth(int width, int height, float expected)
    {
        float h = AspectCamera.HalfHeightFor(width, height);
        // 2520 by 1080 is 2.333, just past the widest listed 2.3, so the row's 2.86 is replaced:
        // the width stays at 2.86 × 2.3 and the half height drops to about 2.819.
        if (width == 2520) expected = 2.86f * 2.3f / (2520f / 1080f);
        Assert.Equal(expected, h, 3);
    }

    [Fact]
    public void EveryShapeSeesAtMostTheWidestListedStretchAndAtLeastTheNarrowest()
    {
        // With the height fixed at 1000 this sweeps aspects from 0.6 to nearly 4, beyond both ends
        // of the table. The full width must stay between about 10.80 and 13.16, give or take 0.05.
        for (int w = 600; w <= 4000; w += 37)
        {
            float width = 2f * AspectCamera.HalfHeightFor(w, 1000) * (w / 1000f);
            Assert.InRange(width, 2f * 4.06f * 1.33f - 0.05f, 2f * 2.86f * 2.3f + 0.05f);
        }
    }

    [Theory]
    [InlineData(800, 720)]
    [InlineData(1800, 600)]
    [InlineData(1000, 1000)]
    public void AResizedWindowRefitsTheCameraAndTheEdgeWallsAndTheBoatStaysOnScreen(int width, int height)
    {
        _host = TestRunScene.Start(_dir);
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        Assert.True(_host.RunUntil(() => lm.startingGame, 120));
        var renderer = (RecordingRenderer)_host.Renderer;
        // The size changes only after the box has broken, so the refit is tested in the middle of
        // a run and not at scene start.
        renderer.Width = width;
        renderer.Height = height;
        _host.StepSeconds(3f);

        var cam = lm.GetComponent<Camera>()!;
        Assert.Equal(AspectCamera.HalfHeightFor(width, height), cam.OrthographicSize, 4);
        // The float comes first, so the division is not done in integers: 800 by 720 gives 4.8598
        // × 800 / 720, about 5.40.
        float halfWidth = cam.OrthographicSize * width / height;
        float camX = cam.Transform.Position.X;
        var right = lm.Transform.Find("RightPrevent")!;
        var left = lm.Transform.Find("LeftPrevent")!;
        Assert.Equal(camX + halfWidth, right.Position.X, 2);
        Assert.Equal(camX - halfWidth, left.Position.X, 2);
        var boat = Tidefray.Game.Player.PlayerController.Intance!.Transform.Position;
        Assert.InRange(boat.X, camX - halfWidth, camX + halfWidth);
        Assert.InRange(boat.Y, cam.Transform.Position.Y - cam.OrthographicSize, cam.Transform.Position.Y + cam.OrthographicSize);
        Assert.True(Tidefray.Game.Player.PlayerController.Intance.scorePointFloat >= 0f);
    }
}
