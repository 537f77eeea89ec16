using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>A named effect: its variants, played in turn, at most once a frame.</summary>
public sealed class VosSoundEffectClip
{
    public string name = "";
    public List<AudioClip> audioClip = new();
    public int currentIndex;
    public bool hasBeenPlayed;
}
