namespace Tidefray.Engine;

/// <summary>
/// The world's audio frame work: at the start of every frame the output gets the real time that
/// passed (the null output advances the voices by it); delayed plays count down in real time; after
/// LateUpdate positioned sources follow their objects and the listener. A new world starts silent.
/// </summary>
internal sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float _lastRealtime;

    public AudioSystem()
    {
        AudioEngine.Mixer.StopAll();
        AudioEngine.ResetClock();
        _lastRealtime = Time.RealtimeSinceStartup;
    }

    public int Order => 900;

    public static AudioSystem Current => World.Current.GetOrAddSystem<AudioSystem>();

    /// <summary>The first live listener, if any.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    public void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    public void Remove(AudioSource s) => _sources.Remove(s);

    public void Add(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    public void Remove(AudioListener l) => _listeners.Remove(l);

    public void EarlyUpdate()
    {
        float now = Time.RealtimeSinceStartup;
        float dt = MathF.Max(0f, now - _lastRealtime);
        _lastRealtime = now;
        AudioEngine.Update();
        // By index, without a copy: a delayed start only plays its source, it never adds or removes one.
        for (int i = 0; i < _sources.Count; i++) _sources[i].CountDownDelay(dt);
    }

    public void LateFrame(float dt, float unscaledDt)
    {
        foreach (var s in _sources) if (s.SpatialBlend > 0f) s.Refresh();
    }
}
