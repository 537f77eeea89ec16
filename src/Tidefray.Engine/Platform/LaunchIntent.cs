namespace Tidefray.Engine;

/// <summary>Whether another installed app can be launched. The desktop never finds one.</summary>
public static class LaunchIntent
{
    public static bool Exists(string package) => false;
}
