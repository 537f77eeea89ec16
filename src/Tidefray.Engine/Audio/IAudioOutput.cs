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

    /// <summary>Once a frame on the main thread with the real seconds since the previous frame (pump a stream, or advance a silent mixer).</summary>
    void Update(float realDeltaTime);
}
