/*
 * Steps single map pieces by hand and checks where they land and what they change in the level
 * manager. The constructor switches startingGame off, so the host does not move the pieces as
 * well. A test sets the game state, places a piece by its x and width, then calls PhysicsStep,
 * which runs the loop step and the change step in that order. Both steps can move a piece, so the
 * expected positions count moves of 7 units a second.
 */
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>Scrolling pieces: lining up behind their twin, the hand-over between map sets, the transition event.</summary>
public sealed class ScrollingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-scroll-").FullName;
    private readonly GameHost _host;
    private readonly LevelManager _lm;

    public ScrollingTests()
    {
        _host = TestRunScene.Start(_dir);
        _lm = LevelManager.THIS!;
        // The pieces are stepped by hand here.
        _lm.startingGame = false;
        _host.Step(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A piece counts as gone once its x is at or below minus its width, so −20 with the default
    /// width has just left.
    /// </summary>
    private static ObjectPoolingMap Piece(string tag, float x, float width = 20f)
    {
        var go = new GameObject("Piece") { Tag = tag };
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var map = go.AddComponent<ObjectPoolingMap>();
        map.lenghtSprite = width;
        return map;
    }

    /// <summary>
    /// Shares the tag but has no map component, so it stands still while the piece is stepped.
    /// </summary>
    private static void Twin(string tag, float x) => new GameObject("Twin") { Tag = tag }.Transform.Position = new Vector3(x, 0f, 0f);

    /// <summary>
    /// The order matters: the loop step can place a piece that the change step then moves again,
    /// and after a map change the change step does the placing itself.
    /// </summary>
    private void PhysicsStep(ObjectPoolingMap map)
    {
        map.MoveMap(_lm, null);
        map.NextMapState(_lm, null);
    }

    /// <summary>
    /// The length of one move with speedDivide at 1.
    /// </summary>
    private static float Step => 7f * Time.DeltaTime;

    /// <summary>
    /// In the first row the change step puts the piece at −0.5 + 20 − 0.1 = 19.4 and moves it once.
    /// In the second the loop step puts it at −0.5 + 20 = 19.5, and both steps move it. When the
    /// twin is too far left, startPoint takes the place of its x: 5 + 20 = 25.
    /// </summary>
    [Theory]
    // state, twin x, last startPoint → where the piece is put before that step's move, and how many moves follow
    [InlineData(GameState.NextState, -0.5f, 0f, 19.4f, 1)]
    [InlineData(GameState.Playing, -0.5f, 0f, 19.5f, 2)]
    [InlineData(GameState.PrepareGame, -0.5f, 0f, 19.5f, 2)]
    [InlineData(GameState.Playing, -1f, 0f, 19f, 2)]       // x ≥ −1 qualifies in the loop step...
    [InlineData(GameState.NextState, -1f, 5f, 24.9f, 1)]   // ...but not x > −1 in the change step: the last startPoint holds
    [InlineData(GameState.Playing, -3f, 5f, 25f, 2)]
    public void A_piece_that_has_left_lines_up_behind_its_twin(GameState state, float twinX, float lastStart, float placed, int movesAfter)
    {
        _lm.gameState = state;
        Twin("Loop", twinX);
        var piece = Piece("Loop", -20f);
        piece.startPoint = lastStart;
        PhysicsStep(piece);
        Assert.Equal(placed - movesAfter * Step, piece.Transform.Position.X, 3);
        Assert.Equal(0f, piece.Transform.Position.Y);
    }

    [Fact]
    public void A_piece_on_screen_moves_twice_a_step_at_14_units_a_second_with_the_boat_at_0()
    {
        _lm.gameState = GameState.Playing;
        var piece = Piece("Loop", 3f);
        PhysicsStep(piece);
        Assert.Equal(3f - 2f * Step, piece.Transform.Position.X, 4);
        piece.speedDivide = 5f;
        PhysicsStep(piece);
        // speedDivide slows both moves of the step, so 5 leaves a fifth of the usual distance.
        Assert.Equal(3f - 2f * Step - 2f * Step / 5f, piece.Transform.Position.X, 4);
    }

    [Fact]
    public void The_old_sets_leading_pieces_switch_the_next_set_on_then_the_old_set_off()
    {
        var old = _lm.gameMapState[0];
        var next = _lm.gameMapState[1];
        var leading = old.GetComponentsInChildren<ObjectPoolingMap>().Where(p => p.GameObject.Tag == "FirstMap0").ToArray();
        Assert.Equal(2, leading.Length);
        // Level 1 in NextState is the change from the first set to the second.
        _lm.level = 1;
        _lm.gameState = GameState.NextState;

        // Exactly minus the width already counts as having left.
        leading[0].Transform.Position = new Vector3(-leading[0].lenghtSprite, 0f, 0f);
        PhysicsStep(leading[0]);
        // The counter makes the hand-over wait for both leading pieces: the first switches the
        // next set on, the second switches the old one off and puts the counter back to 0.
        Assert.Equal(1, _lm.mapCounterDestroyed);
        Assert.True(next.ActiveSelf);
        Assert.False(leading[0].GameObject.ActiveSelf);
        Assert.True(old.ActiveSelf);
        // Moved once by the loop step, not by the change step that switched it off.
        Assert.Equal(-leading[0].lenghtSprite - Step, leading[0].Transform.Position.X, 4);

        // Can only be collected now, since the search skips inactive objects and the next set was
        // off before.
        var slowed = next.GetComponentsInChildren<ObjectPoolingMap>().Where(p => p.GameObject.Tag == "Map1").ToArray();
        Assert.All(slowed, p => Assert.Equal(1f, p.speedDivide));
        leading[1].Transform.Position = new Vector3(-leading[1].lenghtSprite - 0.1f, 0f, 0f);
        PhysicsStep(leading[1]);
        Assert.Equal(0, _lm.mapCounterDestroyed);
        Assert.False(old.ActiveSelf);
        // The new set's "Map1" pieces are slowed only when the old set goes, not when the new one
        // appears.
        Assert.All(slowed, p => Assert.Equal(5f, p.speedDivide));
    }

    /// <summary>
    /// The count goes up in every row, but only NextState picks a new state from it: 1 becomes 2,
    /// which is even and gives Playing; 0 becomes 1, which is odd and stays NextState.
    /// </summary>
    [Theory]
    [InlineData(1, GameState.NextState, 2, GameState.Playing)]     // interlude → fight
    [InlineData(0, GameState.NextState, 1, GameState.NextState)]   // map change → interlude
    [InlineData(2, GameState.Playing, 3, GameState.Playing)]       // outside a map change: counted, no change of state
    [InlineData(0, GameState.PrepareGame, 1, GameState.PrepareGame)]
    public void A_transition_piece_leaving_is_the_transition_event(int count, GameState state, int countAfter, GameState stateAfter)
    {
        _lm.checkGameState = count;
        _lm.gameState = state;
        var gate = Piece("Transition", -14f, 14f);
        PhysicsStep(gate);
        Assert.Equal(countAfter, _lm.checkGameState);
        Assert.Equal(stateAfter, _lm.gameState);
        _host.Step(1);
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed component as null; Assert.Null would fail.
        Assert.True(gate == null, "the transition piece is destroyed after one pass");
    }
}
