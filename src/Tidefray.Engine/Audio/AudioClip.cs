namespace Tidefray.Engine;

/// <summary>
/// A sound held in memory as interleaved float PCM samples in [-1, 1].
/// <para>
/// A clip can also be made <see cref="Pending"/>: it exists (with its name, rate and channels) before
/// its sound does, so content made on a background task can be handed out at once. Until
/// <see cref="Fill"/> it is empty: zero length, and playing it ends at once.
/// </para>
/// </summary>
public sealed class AudioClip
{
    private volatile float[] _samples;
    private volatile bool _ready;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
        _ready = true;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip whose samples come later through <see cref="Fill"/>.</summary>
    public static AudioClip Pending(string name, int sampleRate = 44100, int channels = 1) =>
        new(name, Array.Empty<float>(), sampleRate, channels) { _ready = false };

    public string Name { get; }

    /// <summary>The samples (read the array once and keep it: a pending clip swaps it when it fills).</summary>
    public float[] Samples => _samples;

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>False for a pending clip that has not been filled yet.</summary>
    public bool IsReady => _ready;

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Gives a pending clip its sound (once; any thread).</summary>
    public void Fill(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (_ready) throw new InvalidOperationException($"The clip \"{Name}\" already has its sound.");
        _samples = samples;
        _ready = true;
    }

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
