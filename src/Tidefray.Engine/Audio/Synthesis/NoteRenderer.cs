namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// An instrument of the <see cref="Sequencer"/>: renders one mono note that starts at sample 0 and may
/// ring past its gate. Must be deterministic: the sequencer renders each distinct note once and reuses it.
/// </summary>
/// <param name="midi">Pitch as a MIDI note number (drums may ignore it or use it as a variant).</param>
/// <param name="velocity">Loudness 0..1.</param>
/// <param name="gate">Seconds the note is held.</param>
public delegate float[] NoteRenderer(int midi, float velocity, float gate, int sampleRate);
