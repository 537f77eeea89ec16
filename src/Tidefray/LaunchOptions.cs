namespace Tidefray;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>Null: the size kept in the settings.</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? PlayScript { get; init; }
    public string? Scene { get; init; }
    public bool ListContent { get; init; }
    public string? Server { get; init; }
    public bool Leaderboard { get; init; }
    /// <summary>Development switch: fights place no enemies.</summary>
    public bool NoEnemies { get; init; }
    /// <summary>Attract mode: the bot plays.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Development switch: the weapon every run starts with (null: the pistol).</summary>
    public Tidefray.Game.Player.GunType? StartWeapon { get; init; }
    /// <summary>Development switch: the framework's debug overlay (frame rate and log) over everything.</summary>
    public bool DebugOverlay { get; init; }
    /// <summary>Development switch: the stage every run starts at (null: the first).</summary>
    public int? StartStage { get; init; }
    /// <summary>Development switch: log the frame times at the end of the run.</summary>
    public bool FrameReport { get; init; }
    /// <summary>Development switch: every window frame counts 1/60 s of game time (repeatable screenshots).</summary>
    public bool SteadyFrames { get; init; }
    /// <summary>Development switch: world layers are drawn whole, also where opaque layers in front hide them.</summary>
    public bool FullLayers { get; init; }
    /// <summary>Development switch: log the process's memory at every scene change.</summary>
    public bool MemoryReport { get; init; }
}
