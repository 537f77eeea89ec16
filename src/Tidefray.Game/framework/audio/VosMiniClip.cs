using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>A clip of a sound set and the track it plays on.</summary>
public sealed class VosMiniClip
{
    public TrackType track;
    public AudioClip? audioClip;
}
