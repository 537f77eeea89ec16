namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>A voice of the <see cref="Sequencer"/>: an instrument with its level, stereo place and reverb send.</summary>
public sealed record SequencerTrack(string Name, NoteRenderer Instrument, float Volume = 1f, float Pan = 0f, float ReverbSend = 0f);
