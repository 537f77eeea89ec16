namespace Tidefray.Game.Framework;

/// <summary>The director's six set-music tracks.</summary>
public enum TrackType
{
    Ruby = 0,
    Topaz = 1,
    Emerald = 2,
    Sapphire = 3,
    Ivory = 4,
    Obsidian = 5,
}
