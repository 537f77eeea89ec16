namespace Tidefray.Engine;

/// <summary>
/// The software mixer: a fixed set of voices, each a clip with its own volume, pitch (resampled with
/// linear interpolation) and pan, summed into interleaved stereo, scaled by the master volume and
/// softly limited so stacked explosions round off instead of cracking.
/// <para>
/// Thread-safe: the game thread starts, changes and stops voices while the output's thread calls
/// <see cref="Render"/>. When every voice is busy a new sound takes the voice of the least important
/// sound playing (highest priority number, then the oldest), so a burst of shots never goes silent.
/// </para>
/// Level and pan changes glide across the next rendered block, so fades and pans do not zip.
/// Pan law: mono clips use equal power (centre 0.707 on each side, full left 1 / 0); stereo clips
/// use balance (centre leaves both channels as they are, panning turns the far side down).
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultVoiceCount = 48;
    public const int DefaultSampleRate = 44100;

    /// <summary>Level above which the limiter starts bending the signal.</summary>
    public const float LimiterThreshold = 0.8f;

    // Frames over which a stopped or stolen voice fades out (about 3 ms): no click on a cut.
    private const int StopFadeFrames = 128;

    private readonly Lock _gate = new();
    private readonly Voice[] _voices;
    private long _startCounter;
    private float _masterVolume = 1f;
    private bool _paused;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int Generation;
        public bool Active;        // counts as playing
        public bool Sounding;      // still producing sound (active, or fading after a stop)
        public int FadeLeft;       // frames of stop fade left
        public double Position;    // in clip frames
        public float Volume = 1f;
        public float Pitch = 1f;
        public float Pan;
        public bool Loop;
        public bool Paused;
        public bool IgnorePause;
        public int Priority;
        public long StartOrder;
        public bool HasApplied;    // gains of the last rendered block, ramped from so changes do not zip
        public float AppliedLeft, AppliedRight;
    }

    public AudioMixer(int sampleRate = DefaultSampleRate, int voiceCount = DefaultVoiceCount)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (voiceCount <= 0) throw new ArgumentOutOfRangeException(nameof(voiceCount));
        SampleRate = sampleRate;
        _voices = new Voice[voiceCount];
        for (int i = 0; i < voiceCount; i++) _voices[i] = new Voice();
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    public int VoiceCount => _voices.Length;

    /// <summary>Master level, 0..1 (the listener's volume).</summary>
    public float MasterVolume
    {
        get { lock (_gate) return _masterVolume; }
        set { lock (_gate) _masterVolume = Clamp01(value); }
    }

    /// <summary>Pauses every voice except those started with ignorePause (the listener's pause).</summary>
    public bool Paused
    {
        get { lock (_gate) return _paused; }
        set { lock (_gate) _paused = value; }
    }

    /// <summary>Voices playing now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (v.Active) n++;
                return n;
            }
        }
    }

    /// <summary>Starts a clip on a voice (taking one from a less important sound when all are busy).</summary>
    /// <param name="priority">0 is the most important, 256 the least (as sources number it).</param>
    public VoiceHandle Play(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false, int priority = 128, double startSeconds = 0, bool ignorePause = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            int index = FindVoice(priority);
            if (index < 0) return VoiceHandle.None;
            var v = _voices[index];
            v.Generation++;
            v.Clip = clip;
            v.Active = true;
            v.Sounding = true;
            v.FadeLeft = 0;
            int clipFrames = clip.FrameCount;
            v.Position = System.Math.Clamp(startSeconds * clip.SampleRate, 0, System.Math.Max(0, clipFrames - 1));
            v.Volume = Clamp01(volume);
            v.Pitch = ClampPitch(pitch);
            v.Pan = System.Math.Clamp(pan, -1f, 1f);
            v.Loop = loop;
            v.Paused = false;
            v.IgnorePause = ignorePause;
            v.Priority = System.Math.Clamp(priority, 0, 256);
            v.StartOrder = ++_startCounter;
            v.HasApplied = false;
            if (clipFrames == 0) End(v); // an empty (or still pending) clip is over at once
            return new VoiceHandle(index, v.Generation);
        }
    }

    public bool IsPlaying(VoiceHandle handle)
    {
        lock (_gate) return TryGet(handle, out var v) && v.Active;
    }

    /// <summary>Playing and not paused: the sound is being heard.</summary>
    public bool IsAudible(VoiceHandle handle)
    {
        lock (_gate) return TryGet(handle, out var v) && v.Active && !v.Paused && !(_paused && !v.IgnorePause);
    }

    /// <summary>Playback position in seconds of the clip (0 when the handle is not playing).</summary>
    public float Position(VoiceHandle handle)
    {
        lock (_gate) return TryGet(handle, out var v) && v.Active ? (float)(v.Position / v.Clip!.SampleRate) : 0f;
    }

    public void Seek(VoiceHandle handle, float seconds)
    {
        lock (_gate)
        {
            if (!TryGet(handle, out var v) || !v.Active) return;
            double frames = System.Math.Max(0, seconds) * v.Clip!.SampleRate;
            int clipFrames = v.Clip.FrameCount;
            if (v.Loop && clipFrames > 0) frames %= clipFrames;
            if (frames >= clipFrames) End(v);
            else v.Position = frames;
        }
    }

    /// <summary>Changes a playing sound's level, pitch and pan (at once; the next rendered block uses them).</summary>
    public void Set(VoiceHandle handle, float volume, float pitch, float pan)
    {
        lock (_gate)
        {
            if (!TryGet(handle, out var v) || !v.Active) return;
            v.Volume = Clamp01(volume);
            v.Pitch = ClampPitch(pitch);
            v.Pan = System.Math.Clamp(pan, -1f, 1f);
        }
    }

    public void SetLoop(VoiceHandle handle, bool loop)
    {
        lock (_gate) if (TryGet(handle, out var v) && v.Active) v.Loop = loop;
    }

    public void SetPaused(VoiceHandle handle, bool paused)
    {
        lock (_gate) if (TryGet(handle, out var v) && v.Active) v.Paused = paused;
    }

    /// <summary>Stops a sound: it stops counting as playing at once and fades out over a few milliseconds.</summary>
    public void Stop(VoiceHandle handle)
    {
        lock (_gate) if (TryGet(handle, out var v) && v.Active) Release(v);
    }

    /// <summary>Stops and frees every voice at once (a new world starts silent).</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                if (v.Sounding || v.Active) v.Generation++;
                v.Active = false;
                v.Sounding = false;
                v.Clip = null;
            }
        }
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="interleavedStereo"/> (overwritten; length even) and
    /// moves every voice on by them. Called from the output's thread.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0) throw new ArgumentException("Stereo buffers hold an even number of samples.", nameof(interleavedStereo));
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                if (!v.Sounding || v.Paused || (_paused && !v.IgnorePause)) continue;
                MixVoice(v, interleavedStereo, frames);
            }
            float master = _masterVolume;
            for (int i = 0; i < interleavedStereo.Length; i++) interleavedStereo[i] = Limit(interleavedStereo[i] * master);
        }
    }

    /// <summary>Moves every playing voice on by <paramref name="seconds"/> without producing sound (the null output).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        lock (_gate)
        {
            double outFrames = seconds * (double)SampleRate;
            foreach (var v in _voices)
            {
                if (!v.Sounding || v.Paused || (_paused && !v.IgnorePause)) continue;
                if (!v.Active) { v.Sounding = false; v.Clip = null; continue; } // a fade needs no time when nothing is heard
                var clip = v.Clip!;
                int clipFrames = clip.FrameCount;
                v.Position += outFrames * Step(v, clip);
                if (v.Position >= clipFrames)
                {
                    if (v.Loop && clipFrames > 0) v.Position %= clipFrames;
                    else End(v);
                }
            }
        }
    }

    /// <summary>The soft limiter: unchanged up to <see cref="LimiterThreshold"/>, then bent smoothly so the output never reaches full scale.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterThreshold) return x;
        const float room = 1f - LimiterThreshold;
        float bent = LimiterThreshold + room * MathF.Tanh((a - LimiterThreshold) / room);
        return x < 0f ? -bent : bent;
    }

    /// <summary>Left and right gains of a voice at <paramref name="volume"/> and <paramref name="pan"/> for a clip of <paramref name="channels"/>.</summary>
    public static (float Left, float Right) PanGains(float volume, float pan, int channels)
    {
        pan = System.Math.Clamp(pan, -1f, 1f);
        if (channels == 1)
        {
            float angle = (pan + 1f) * MathF.PI / 4f;
            return (volume * MathF.Cos(angle), volume * MathF.Sin(angle));
        }
        return (volume * MathF.Min(1f, 1f - pan), volume * MathF.Min(1f, 1f + pan));
    }

    private void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        var data = clip.Samples;
        int channels = clip.Channels;
        int clipFrames = data.Length / channels;
        double step = Step(v, clip);
        var (targetL, targetR) = PanGains(v.Volume, v.Pan, channels);
        float gl = v.HasApplied ? v.AppliedLeft : targetL;
        float gr = v.HasApplied ? v.AppliedRight : targetR;
        float stepL = (targetL - gl) / frames, stepR = (targetR - gr) / frames;
        v.AppliedLeft = targetL;
        v.AppliedRight = targetR;
        v.HasApplied = true;
        double pos = v.Position;
        bool fading = !v.Active;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (v.Loop && !fading && clipFrames > 0) pos %= clipFrames;
                else { End(v); break; }
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = v.Loop ? 0 : i0;
            float fade = 1f;
            if (fading)
            {
                if (v.FadeLeft <= 0) { v.Sounding = false; v.Clip = null; break; }
                fade = v.FadeLeft / (float)StopFadeFrames;
                v.FadeLeft--;
            }
            if (channels == 1)
            {
                float s = (data[i0] + (data[i1] - data[i0]) * frac) * fade;
                output[2 * f] += s * gl;
                output[2 * f + 1] += s * gr;
            }
            else
            {
                float l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                float r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
                output[2 * f] += l * gl * fade;
                output[2 * f + 1] += r * gr * fade;
            }
            pos += step;
            gl += stepL;
            gr += stepR;
        }
        v.Position = pos;
        if (v.Active && pos >= clipFrames && !v.Loop) End(v);
        if (!v.Active && v.Sounding && v.FadeLeft <= 0) { v.Sounding = false; v.Clip = null; }
    }

    private double Step(Voice v, AudioClip clip) => v.Pitch * clip.SampleRate / (double)SampleRate;

    private int FindVoice(int priority)
    {
        int quietest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Sounding && !_voices[i].Active) return i;
            if (!_voices[i].Active && quietest < 0) quietest = i; // fading out: free for the taking
        }
        if (quietest >= 0) return quietest;
        // all busy: the least important (highest number), then the oldest, if not more important than the newcomer
        int victim = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (victim < 0 || v.Priority > _voices[victim].Priority || (v.Priority == _voices[victim].Priority && v.StartOrder < _voices[victim].StartOrder))
                victim = i;
        }
        return _voices[victim].Priority >= priority ? victim : -1;
    }

    private bool TryGet(VoiceHandle handle, out Voice voice)
    {
        voice = null!;
        if ((uint)handle.Index >= (uint)_voices.Length) return false;
        var v = _voices[handle.Index];
        if (v.Generation != handle.Generation) return false;
        voice = v;
        return true;
    }

    private static void End(Voice v)
    {
        v.Active = false;
        v.Sounding = false;
        v.Clip = null;
    }

    private static void Release(Voice v)
    {
        v.Active = false;
        v.FadeLeft = StopFadeFrames;
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : System.Math.Clamp(x, 0f, 1f);

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : System.Math.Clamp(p, 0f, 3f);
}
