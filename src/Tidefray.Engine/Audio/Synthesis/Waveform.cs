namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>Shapes an <see cref="Oscillator"/> can produce.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>A square with an adjustable duty cycle (<see cref="Oscillator.PulseWidth"/>).</summary>
    Pulse,
}
