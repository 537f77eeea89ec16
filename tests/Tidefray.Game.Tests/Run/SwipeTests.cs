using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>Swipes: a vertical move of more than 5 px within 0.1 s of the first move jumps (up) or dives (down).</summary>
public sealed class SwipeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-swipe-").FullName;
    private readonly GameHost _host;
    private readonly PlayerController _boat;

    public SwipeTests()
    {
        _host = TestRunScene.Start(_dir);
        LevelManager.THIS!.TouchPlayGame();
        _host.RunUntil(() => LevelManager.THIS!.startingGame, 120);
        _boat = PlayerController.Intance!;
        _host.StepSeconds(2f);
    }

    public void Dispose()
    {
        _host.Dispose();
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private void Pointer(float y, bool down = true)
    {
        _host.Input.PointerDown = down;
        _host.Input.PointerPosition = new Vector2(640f, y);
        _host.Step(1);
    }

    [Theory]
    // frames held still between the first move and the second, the second move's dy → the velocity the swipe set
    [InlineData(0, 7f, 6f)]
    [InlineData(4, 7f, 6f)]      // 5 frames = 0.083 s: still inside the window
    [InlineData(0, -7f, -6f)]
    [InlineData(0, 5f, 0f)]      // not more than 5 px
    [InlineData(7, 7f, 0f)]      // 8 frames = 0.133 s: the window has closed
    public void A_quick_vertical_move_jumps_or_dives(int stillFrames, float dy, float vy)
    {
        Pointer(300f);            // began
        Pointer(301f);            // first move opens the window
        for (int i = 0; i < stillFrames; i++) Pointer(301f);
        Pointer(301f + dy);
        if (vy == 0f) Assert.NotEqual(6f, MathF.Abs(_boat.player.Velocity.Y), 2);
        else Assert.Equal(new Vector2(4f, vy), _boat.player.Velocity);
        Pointer(301f + dy, down: false);
    }

    [Fact]
    public void A_second_up_swipe_in_the_air_does_nothing()
    {
        Pointer(300f); Pointer(301f); Pointer(310f); Pointer(310f, down: false);
        _host.Step(15);
        Assert.False(_boat.canSwim, "the boat should be in the air");
        float vy = _boat.player.Velocity.Y;
        Pointer(300f); Pointer(301f); Pointer(310f);
        Assert.NotEqual(6f, _boat.player.Velocity.Y, 2);
        Assert.True(_boat.player.Velocity.Y < vy);
    }
}
