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

    /// <summary>
    /// Asked before the scene's listeners on every back request, for something drawn over every scene (a
    /// full-screen advert): when it returns true it has taken the request and the scene under it hears nothing.
    /// </summary>
    public static Func<bool>? BackInterceptor { get; set; }

    /// <summary>Asks the current scene to go back or pause. A listener that throws is logged; the others still run.</summary>
    public static void RequestBack()
    {
        if (BackInterceptor is { } first)
        {
            try
            {
                if (first()) return;
            }
            catch (Exception e) { World.Current.ReportException(e, "a back request handler"); }
        }
        var handlers = BackRequested;
        if (handlers is null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { World.Current.ReportException(e, "a back request handler"); }
        }
    }

    internal static void ResetBack()
    {
        BackRequested = null;
        BackInterceptor = null;
    }
}
