using System.Runtime.InteropServices;

namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// A step sequencer that renders a song (patterns played in <see cref="Song"/> order) into one
/// stereo loop. The loop is seamless by construction: its length is a whole number of steps, every
/// step starts on an exact sample, and whatever rings past the end (note tails, reverb) is wrapped
/// round onto the start, so the last bar flows into the first as it would if the song went on.
/// </summary>
public sealed class Sequencer
{
    private readonly List<SequencerTrack> _tracks = new();
    private readonly List<Pattern> _patterns = new();

    public Sequencer(float tempo, int stepsPerBeat = 4, int sampleRate = 44100)
    {
        if (tempo <= 0f) throw new ArgumentOutOfRangeException(nameof(tempo));
        if (stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Tempo = tempo;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
    }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }
    public int StepsPerBeat { get; }
    public int SampleRate { get; }

    /// <summary>0..0.5: how far every second step is pushed late, as a fraction of a step (0.33 is a triplet shuffle).</summary>
    public float Swing { get; set; }

    /// <summary>Room size of the shared reverb the tracks send to.</summary>
    public float ReverbRoom { get; set; } = 0.6f;

    /// <summary>Peak level of the finished mix.</summary>
    public float MasterPeak { get; set; } = 0.8f;

    /// <summary>Pattern indices in playing order.</summary>
    public List<int> Song { get; } = new();

    public IReadOnlyList<SequencerTrack> Tracks => _tracks;
    public IReadOnlyList<Pattern> Patterns => _patterns;

    /// <summary>Samples per step, rounded so every step (and so the loop) is a whole number of samples.</summary>
    public int StepSamples => (int)System.Math.Round(SampleRate * 60.0 / (Tempo * StepsPerBeat));

    public int TotalSteps => Song.Sum(i => _patterns[i].Steps);

    /// <summary>Frames in the rendered loop.</summary>
    public int LengthFrames => TotalSteps * StepSamples;

    public float LengthSeconds => LengthFrames / (float)SampleRate;

    public int AddTrack(SequencerTrack track)
    {
        _tracks.Add(track);
        return _tracks.Count - 1;
    }

    public int AddTrack(string name, NoteRenderer instrument, float volume = 1f, float pan = 0f, float reverbSend = 0f) =>
        AddTrack(new SequencerTrack(name, instrument, volume, pan, reverbSend));

    /// <summary>Adds an empty pattern; its index is what <see cref="Song"/> refers to.</summary>
    public Pattern AddPattern(int steps = 16)
    {
        var p = new Pattern(steps);
        _patterns.Add(p);
        return p;
    }

    /// <summary>Appends pattern indices to the song.</summary>
    public Sequencer Play(params int[] patternIndices)
    {
        foreach (int i in patternIndices)
        {
            if ((uint)i >= (uint)_patterns.Count) throw new ArgumentOutOfRangeException(nameof(patternIndices), $"No pattern {i}.");
            Song.Add(i);
        }
        return this;
    }

    /// <summary>Renders the song into a new interleaved stereo buffer.</summary>
    public float[] Render()
    {
        var output = new float[LengthFrames * 2];
        RenderInto(output);
        return output;
    }

    public AudioClip RenderClip(string name) => new(name, Render(), SampleRate, 2);

    /// <summary>Renders into <paramref name="stereo"/> (exactly <see cref="LengthFrames"/> × 2 samples, overwritten).</summary>
    /// <remarks>
    /// The buffer only changes in the last pass, from silence to the finished loop (a clip playing it meanwhile
    /// hears silence, never a half-built mix). The mix and the reverb's send bus, as long as the loop itself (tens
    /// of megabytes for a minute of music), live outside the collected heap and go back to the system the moment
    /// the loop is done: as large arrays they stayed with the collector, committed, until a full collection.
    /// </remarks>
    public unsafe void RenderInto(float[] stereo)
    {
        if (Song.Count == 0) throw new InvalidOperationException("The song has no patterns.");
        int frames = LengthFrames;
        if (stereo.Length != frames * 2) throw new ArgumentException($"The buffer must hold {frames * 2} samples.", nameof(stereo));
        float* mixData = (float*)NativeMemory.AllocZeroed((nuint)frames * 2, sizeof(float));
        float* sendData = null;
        try
        {
            sendData = (float*)NativeMemory.AllocZeroed((nuint)frames, sizeof(float));
            var mix = new Span<float>(mixData, frames * 2);
            var send = new Span<float>(sendData, frames);
            MixNotes(mix, send, frames);
            if (send.IndexOfAnyExcept(0f) >= 0) AddLoopedReverb(mix, send, frames);

            float peak = Mixing.Peak(mix);
            float gain = peak > 1e-9f ? MasterPeak / peak : 0f;
            for (int i = 0; i < mix.Length; i++) stereo[i] = mix[i] * gain;
        }
        finally
        {
            NativeMemory.Free(sendData);
            NativeMemory.Free(mixData);
        }
    }

    private void MixNotes(Span<float> mix, Span<float> send, int frames)
    {
        var cache = new Dictionary<(int Track, int Midi, int Velocity, int Length), float[]>();
        int stepSamples = StepSamples;
        int swingSamples = (int)(System.Math.Clamp(Swing, 0f, 0.5f) * stepSamples);
        float stepSeconds = stepSamples / (float)SampleRate;

        int songStep = 0;
        foreach (int patternIndex in Song)
        {
            var pattern = _patterns[patternIndex];
            foreach (var note in pattern.Events)
            {
                if ((uint)note.Track >= (uint)_tracks.Count) throw new InvalidOperationException($"A note is on track {note.Track}, which does not exist.");
                var track = _tracks[note.Track];
                int velocityKey = (int)MathF.Round(note.Velocity * 64f);
                var key = (note.Track, note.Midi, velocityKey, note.LengthSteps);
                if (!cache.TryGetValue(key, out var sound))
                {
                    sound = track.Instrument(note.Midi, velocityKey / 64f, note.LengthSteps * stepSeconds, SampleRate);
                    cache[key] = sound;
                }
                int step = songStep + note.Step;
                int start = step * stepSamples + (step % 2 == 1 ? swingSamples : 0);
                Mixing.AddPanned(mix, sound, track.Volume, track.Pan, start, wrap: true);
                if (track.ReverbSend > 0f)
                {
                    for (int i = 0; i < sound.Length; i++) send[(start + i) % frames] += sound[i] * track.Volume * track.ReverbSend;
                }
            }
            songStep += pattern.Steps;
        }
    }

    // The reverb runs over the send bus twice; only the second lap is kept, so the tail of the last
    // bar is already ringing when the loop comes round to the first.
    private void AddLoopedReverb(Span<float> mix, Span<float> send, int frames)
    {
        var left = new Reverb(SampleRate, ReverbRoom, 0.4f, 0);
        var right = new Reverb(SampleRate, ReverbRoom, 0.4f, 23);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int f = 0; f < frames; f++)
            {
                float l = left.Process(send[f]);
                float r = right.Process(send[f]);
                if (lap == 1)
                {
                    mix[2 * f] += l;
                    mix[2 * f + 1] += r;
                }
            }
        }
    }
}
