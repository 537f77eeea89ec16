namespace Tidefray.Engine;

/// <summary>
/// The output of headless runs and tests: no sound, but the mixer's voices advance by the real time
/// of every frame, so sources report playing for their clip's length and their playback position.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private AudioMixer? _mixer;

    public string Name => "null";

    public bool Open(AudioMixer mixer)
    {
        _mixer = mixer;
        return true;
    }

    public void Update(float realDeltaTime) => _mixer?.Advance(realDeltaTime);

    public void Dispose() => _mixer = null;
}
