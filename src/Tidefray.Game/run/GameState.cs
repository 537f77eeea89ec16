using Tidefray.Engine;
namespace Tidefray.Game.Run;

/// <summary>The run's state; a run only ever enters the first three.</summary>
public enum GameState
{
    PrepareGame = 0,
    Playing = 1,
    NextState = 2,
    GameOver = 3,
    Pause = 4,
    Win = 5,
    WaitForPopup = 6,
    WaitAfterClose = 7,
    PreFailed = 8,
}
