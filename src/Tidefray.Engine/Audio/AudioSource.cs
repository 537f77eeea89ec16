namespace Tidefray.Engine;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> runs the source's own <see cref="Clip"/> (looping
/// or not); <see cref="PlayOneShot"/> fires extra sounds that overlap it. Playback runs in real time,
/// not scaled game time, so sound goes on while the game is paused.
/// <para>
/// <see cref="IsPlaying"/> is true while the clip, or any one-shot, is still sounding: for the clip's
/// length unless it loops. <see cref="Stop"/> ends the clip and every one-shot at once. Assigning a
/// different clip stops the clip that was playing (one-shots go on). Disabling the source (or its
/// object) stops it; enabling it again plays it when <see cref="PlayOnAwake"/> is set.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private VoiceHandle _voice = VoiceHandle.None;
    private readonly List<(VoiceHandle Voice, float Scale)> _oneShots = new();
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _mute;
    private bool _paused;
    private float _startTime;
    private float _delayLeft = -1f;
    private float _spatialGain = 1f;
    private float _spatialPan;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            AudioEngine.Mixer.SetLoop(_voice, value);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>Playback speed and pitch together, 0..3 (1 is as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsNaN(value) ? 1f : System.Math.Clamp(value, 0f, 3f); Refresh(); }
    }

    /// <summary>−1 full left, 0 centre, 1 full right.</summary>
    public float PanStereo
    {
        get => _pan;
        set { _pan = float.IsNaN(value) ? 0f : System.Math.Clamp(value, -1f, 1f); Refresh(); }
    }

    /// <summary>Silences the source without stopping it (it keeps its place).</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 most important .. 256 least: when voices run out, the least important sound gives way.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Keeps playing while the listener is paused.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>0 plain stereo, 1 fully positioned (panned and attenuated from the listener), in between blends.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Kept for the scenes that set it; there is no doppler shift in a side-view game.</summary>
    public float DopplerLevel { get; set; } = 1f;

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>True while the clip or a one-shot is sounding (or a delayed play is waiting); false when paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused) return false;
            if (_delayLeft >= 0f) return true;
            if (AudioEngine.Mixer.IsPlaying(_voice)) return true;
            DropEndedOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Playback position of the clip in seconds; setting it seeks (or sets where the next Play starts).</summary>
    public float Time
    {
        get => AudioEngine.Mixer.IsPlaying(_voice) ? AudioEngine.Mixer.Position(_voice) : _startTime;
        set
        {
            float t = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
            if (AudioEngine.Mixer.IsPlaying(_voice)) AudioEngine.Mixer.Seek(_voice, t);
            else _startTime = t;
        }
    }

    /// <summary>Plays the clip from the start (or from <see cref="Time"/> when it was set while stopped).</summary>
    public void Play()
    {
        _delayLeft = -1f;
        StopMain();
        _paused = false;
        ResumeOneShots();
        if (_clip is null || !Live) return;
        _voice = AudioEngine.Mixer.Play(_clip, EffectiveVolume(1f), _pitch, EffectivePan(), _loop, Priority, _startTime, IgnoreListenerPause);
        _startTime = 0f;
    }

    /// <summary>Plays the clip after <paramref name="delay"/> real seconds; it counts as playing meanwhile.</summary>
    public void PlayDelayed(float delay)
    {
        if (!(delay > 0f)) { Play(); return; }
        StopMain();
        _paused = false;
        if (_clip is null || !Live) return;
        _delayLeft = delay;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Live) return;
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        var voice = AudioEngine.Mixer.Play(clip, EffectiveVolume(scale), _pitch, EffectivePan(), false, Priority, 0, IgnoreListenerPause);
        if (voice.IsNone) return;
        DropEndedOneShots();
        _oneShots.Add((voice, scale));
        if (_paused) AudioEngine.Mixer.SetPaused(voice, true);
    }

    // A static lambda: asked every frame by some callers, so it must not make a closure each time.
    private static readonly Predicate<(VoiceHandle Voice, float Scale)> OneShotEnded = o => !AudioEngine.Mixer.IsPlaying(o.Voice);

    private void DropEndedOneShots() => _oneShots.RemoveAll(OneShotEnded);

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _delayLeft = -1f;
        _paused = false;
        StopMain();
        foreach (var o in _oneShots) AudioEngine.Mixer.Stop(o.Voice);
        _oneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (!AudioEngine.Mixer.IsPlaying(_voice) && _oneShots.Count == 0) return;
        _paused = true;
        AudioEngine.Mixer.SetPaused(_voice, true);
        foreach (var o in _oneShots) AudioEngine.Mixer.SetPaused(o.Voice, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        AudioEngine.Mixer.SetPaused(_voice, false);
        ResumeOneShots();
    }

    // ---- engine side ----

    internal override void EngineEnable()
    {
        AudioSystem.Current.Add(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        World.Current.GetSystem<AudioSystem>()?.Remove(this);
    }

    internal override void EngineDestroy()
    {
        Stop();
        World.Current.GetSystem<AudioSystem>()?.Remove(this);
    }

    internal void CountDownDelay(float realDt)
    {
        if (_delayLeft < 0f) return;
        _delayLeft -= realDt;
        if (_delayLeft <= 0f) Play();
    }

    /// <summary>Pushes the current level, pitch and pan (with the listener's position) to every voice of the source.</summary>
    internal void Refresh()
    {
        UpdateSpatial();
        var mixer = AudioEngine.Mixer;
        float pan = EffectivePan();
        mixer.Set(_voice, EffectiveVolume(1f), _pitch, pan);
        foreach (var o in _oneShots) mixer.Set(o.Voice, EffectiveVolume(o.Scale), _pitch, pan);
    }

    private void UpdateSpatial()
    {
        _spatialGain = 1f;
        _spatialPan = 0f;
        if (SpatialBlend <= 0f) return;
        var listener = World.Current.GetSystem<AudioSystem>()?.Listener;
        if (listener is null || !Live) return;
        var here = Transform.Position;
        var ear = listener.Transform.Position;
        float dx = here.X - ear.X, dy = here.Y - ear.Y, dz = here.Z - ear.Z;
        float distance = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        _spatialGain = Attenuation(distance, MinDistance, MaxDistance, RolloffMode);
        _spatialPan = listener.PanDistance > 0f ? System.Math.Clamp(dx / listener.PanDistance, -1f, 1f) : 0f;
    }

    /// <summary>Distance attenuation of a positioned source.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(1e-3f, minDistance);
        float max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (distance >= max) return mode == AudioRolloffMode.Linear ? 0f : min / max;
        return mode == AudioRolloffMode.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    private float EffectiveVolume(float scale)
    {
        if (_mute) return 0f;
        float blend = System.Math.Clamp(SpatialBlend, 0f, 1f);
        float spatial = 1f + (_spatialGain - 1f) * blend;
        return System.Math.Clamp(_volume * scale * spatial, 0f, 1f);
    }

    private float EffectivePan()
    {
        float blend = System.Math.Clamp(SpatialBlend, 0f, 1f);
        return System.Math.Clamp(_pan + (_spatialPan - _pan) * blend, -1f, 1f);
    }

    private void StopMain()
    {
        AudioEngine.Mixer.Stop(_voice);
        _voice = VoiceHandle.None;
    }

    private void ResumeOneShots()
    {
        foreach (var o in _oneShots) AudioEngine.Mixer.SetPaused(o.Voice, false);
    }
}
