namespace Tidefray.Engine;

/// <summary>Local notifications. The desktop has none to show: clearing and scheduling do nothing.</summary>
public static class Notifications
{
    public static void ClearAll() { }

    public static void Schedule(string title, string text, TimeSpan delay) { }
}
