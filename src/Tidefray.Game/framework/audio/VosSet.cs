using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// One bar of set music: clips per track, the bar's length, and which sets may follow it (all twelve types, or the
/// listed ones).
/// </summary>
public sealed class VosSet : Component
{
    public string name = "";
    public SetType type;
    public List<SetType> setsToGoTo = new();
    public bool canGoToAllSets;
    public float lengthInSeconds;
    public List<VosMiniClip> clips = new();
    public VosMiniClip? currentClip;
}
