namespace Tidefray.Engine;

public static partial class Application
{
    /// <summary>
    /// Raised when the player asks to go back: Esc on the keyboard, Back or Start on a gamepad, "key Escape" in a
    /// play script. The scene that is showing listens (subscribe in OnEnable, unsubscribe in OnDisable) and goes
    /// back one screen or pauses. Raised on the main thread, before the frame that saw the key.
    /// </summary>
    public static event Action? BackRequested;

    /// <summary>Whether anything listens to <see cref="BackRequested"/> now.</summary>
    public static bool HasBackListener => BackRequested is not null;

    /// <summary>Asks the current scene to go back or pause. A listener that throws is logged; the others still run.</summary>
    public static void RequestBack()
    {
        var handlers = BackRequested;
        if (handlers is null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { World.Current.ReportException(e, "a back request handler"); }
        }
    }

    internal static void ResetBack() => BackRequested = null;
}
