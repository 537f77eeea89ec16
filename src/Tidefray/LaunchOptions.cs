namespace Tidefray;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? PlayScript { get; init; }
    public string? Scene { get; init; }
    public bool ListContent { get; init; }
    public string? Server { get; init; }
    public bool Leaderboard { get; init; }
}
