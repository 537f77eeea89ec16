namespace Tidefray.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled frame time: stands still at time scale 0.</summary>
    Normal,

    /// <summary>Advances with real frame time: screens shown while the game is paused keep animating.</summary>
    UnscaledTime,
}
