namespace Tidefray.Engine;

/// <summary>
/// A ticket for one sound playing in the <see cref="AudioMixer"/>. It goes stale when the sound ends,
/// is stopped or its voice is taken for another sound; a stale handle is simply not playing.
/// </summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Index < 0;
}
