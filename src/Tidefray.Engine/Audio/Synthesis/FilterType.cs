namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>Response of a <see cref="Biquad"/> or <see cref="OnePole"/> filter.</summary>
public enum FilterType
{
    LowPass,
    HighPass,
    /// <summary>Band pass with 0 dB peak gain (biquad only).</summary>
    BandPass,
}
