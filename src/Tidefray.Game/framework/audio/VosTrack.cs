using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// A music track on a host object: two sources it switches between (so a new clip can start while the old one
/// fades), a volume and pan applied to both, and volume ramps on System-space timers. The sources have the highest
/// priority in the mixer, so effects never take their voices.
/// </summary>
public sealed class VosTrack
{
    public const int MusicPriority = 0;

    public readonly AudioSource audioSource1;
    public readonly AudioSource audioSource2;
    private AudioSource? _currentAudioSource;
    public TrackType type;
    public float volumeTarget;
    public float volumeChangePerSecond;
    public VoidDelegate? onChangeComplete;
    private float _Volume = 1f;
    private float _Pan;

    private readonly GameObject _host;
    private readonly VoidDelegate _step;
    private readonly VoidDelegate _end;

    public VosTrack(TrackType type, GameObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.type = type;
        _host = host;
        audioSource1 = NewSource(host);
        audioSource2 = NewSource(host);
        _step = RampStep;
        _end = RampEnd;
    }

    private static AudioSource NewSource(GameObject host)
    {
        var source = host.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Priority = MusicPriority;
        source.Volume = 1f;
        return source;
    }

    public AudioSource CurrentAudioSource => _currentAudioSource ?? audioSource1;

    public float Volume
    {
        get => _Volume;
        set
        {
            _Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            audioSource1.Volume = _Volume;
            audioSource2.Volume = _Volume;
        }
    }

    public float Pan
    {
        get => _Pan;
        set
        {
            _Pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            audioSource1.PanStereo = _Pan;
            audioSource2.PanStereo = _Pan;
        }
    }

    /// <summary>True while a ramp runs on this track.</summary>
    public bool IsRamping => VorTime.HasTimer(_end) || VorTime.HasTimer(_step);

    /// <summary>Switches to the other source, stops it and gives it the clip; the source left keeps playing.</summary>
    public void SetClip(AudioClip? audioClip, bool loop)
    {
        _currentAudioSource = ReferenceEquals(_currentAudioSource, audioSource2) ? audioSource1 : audioSource2;
        _currentAudioSource.Stop();
        _currentAudioSource.Loop = loop;
        _currentAudioSource.Clip = audioClip;
    }

    public void SetAndPlayClip(AudioClip? audioClip, bool loop, float delay = 0f)
    {
        SetClip(audioClip, loop);
        if (CurrentAudioSource.Clip is null) return;
        if (delay > 0f) CurrentAudioSource.PlayDelayed(delay);
        else CurrentAudioSource.Play();
    }

    public void Play()
    {
        if (CurrentAudioSource.Clip is not null) CurrentAudioSource.Play();
    }

    public void FadeIn(float time, float startVolume = 0f)
    {
        Volume = startVolume;
        SetVolumeTarget(1f, time, null);
    }

    public void FadeOut(float time) => SetVolumeTarget(0f, time, StopAll);

    public void StopAll()
    {
        audioSource1.Stop();
        audioSource2.Stop();
    }

    /// <summary>
    /// Ramps the volume to <paramref name="target"/> over <paramref name="timeToChange"/> seconds, replacing a ramp
    /// under way; at the end the step stops, the volume is set and then <paramref name="onChange"/> runs (it may
    /// start the next ramp). A time of 0 sets the volume at once, ends any ramp and runs no callback.
    /// </summary>
    public void SetVolumeTarget(float target, float timeToChange, VoidDelegate? onChange)
    {
        volumeTarget = float.IsNaN(target) ? 0f : Math.Clamp(target, 0f, 1f);
        onChangeComplete = onChange;
        if (!(timeToChange > 0f))
        {
            Volume = volumeTarget;
            VorTime.Remove(_step);
            VorTime.Remove(_end);
            onChangeComplete = null;
            return;
        }
        volumeChangePerSecond = (volumeTarget - Volume) / timeToChange;
        VorTime.Add(TimeSpaceType.System, _step, _host, 0f, 0);
        VorTime.Add(TimeSpaceType.System, _end, _host, timeToChange, 1);
    }

    /// <summary>Ends a running ramp where it stands (no callback).</summary>
    public void StopRamp()
    {
        VorTime.Remove(_step);
        VorTime.Remove(_end);
        onChangeComplete = null;
    }

    private void RampStep() => Volume += volumeChangePerSecond * VorTime.GetTimeSpaceOf(TimeSpaceType.System).DeltaTime;

    private void RampEnd()
    {
        VorTime.Remove(_step);
        VorTime.Remove(_end);
        Volume = volumeTarget;
        var done = onChangeComplete;
        onChangeComplete = null;
        done?.Invoke();
    }
}
