namespace Tidefray.Game.Services;

/// <summary>The two advertising services the facades talk to; both are the house service unless replaced.</summary>
public static class AdServices
{
    private static IVideoAdService? _video;
    private static IDisplayAdService? _display;

    public static IVideoAdService Video
    {
        get => _video ?? HouseAdvertService.Ensure();
        set => _video = value;
    }

    public static IDisplayAdService Display
    {
        get => _display ?? HouseAdvertService.Ensure();
        set => _display = value;
    }

    /// <summary>Back to the house service (tests).</summary>
    public static void Reset()
    {
        _video = null;
        _display = null;
    }
}
