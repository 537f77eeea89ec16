namespace Tidefray.Engine;

/// <summary>What one line of a play script does.</summary>
public enum PlayScriptVerb
{
    /// <summary>"wait SECONDS": let the game run.</summary>
    Wait,
    /// <summary>"tap X Y": press and release the pointer at a point.</summary>
    Tap,
    /// <summary>"swipe up|down": a short, quick vertical drag from the middle of the screen.</summary>
    Swipe,
    /// <summary>"drag X1 Y1 X2 Y2 SECONDS": press at one point, move to the other over the time, release.</summary>
    Drag,
    /// <summary>"key NAME": press and release a key.</summary>
    Key,
    /// <summary>"type TEXT": type the rest of the line into the focused text field.</summary>
    Type,
    /// <summary>"shot FILE.png": save the next drawn frame as a picture.</summary>
    Shot,
    /// <summary>"quit": end the program.</summary>
    Quit,
}
