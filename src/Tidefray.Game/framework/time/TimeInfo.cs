namespace Tidefray.Game.Framework;

/// <summary>A line of diagnostics about one timer.</summary>
public sealed class TimeInfo
{
    public string baseObject = "";
    public string methodName = "";
    public float timeGap;
}
