namespace Tidefray.Game.Services;

/// <summary>How a video ended, as the video service reports it.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}
