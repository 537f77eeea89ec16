namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>One note of a <see cref="Pattern"/>: which track, on which step, how high, how hard and how many steps long.</summary>
public readonly record struct NoteEvent(int Track, int Step, int Midi, float Velocity, int LengthSteps);
