namespace Tidefray.Engine;

/// <summary>
/// Where the mixed sound goes. The desktop backend opens the sound card and pulls stereo frames from
/// <see cref="AudioMixer.Render"/>; the null output renders nothing but moves every voice on by the
/// real time that passed, so playing and positions behave the same with no sound card.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Short description for the log ("null", "raylib 44100 Hz").</summary>
    string Name { get; }

    /// <summary>Starts pulling from <paramref name="mixer"/>. Returns false (and stays silent) when the device cannot open.</summary>
    bool Open(AudioMixer mixer);

    /// <summary>
    /// Once a frame on the main thread (through <see cref="AudioEngine.Update"/>) with the real seconds
    /// since the previous frame: pump a stream from the mixer, or advance a silent mixer. An output that
    /// pulls from its own audio thread (a stream callback) has nothing to do here.
    /// </summary>
    void Update(float realDeltaTime);
}
