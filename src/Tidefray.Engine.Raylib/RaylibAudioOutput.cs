using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// The sound card: one Raylib audio stream of 32-bit float stereo at the mixer's rate, which the audio thread
/// fills by calling the mixer's thread-safe render. <see cref="Open"/> answers false when no sound device can be
/// opened (no card, no sound server); the engine then says so in one log line and plays on silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static volatile AudioMixer? s_mixer;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamOpen;
    private int _sampleRate = AudioMixer.DefaultSampleRate;

    public string Name => $"raylib {_sampleRate} Hz";

    public bool Open(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _sampleRate = mixer.SampleRate;
        try
        {
            AlsaQuiet.Apply();
            Rl.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (!Rl.IsAudioDeviceReady()) return false;
        _deviceOpen = true;
        Rl.SetAudioStreamBufferSizeDefault(1024);
        _stream = Rl.LoadAudioStream((uint)_sampleRate, 32, 2);
        if (!Rl.IsAudioStreamValid(_stream)) return false;
        _streamOpen = true;
        s_mixer = mixer;
        Rl.SetAudioStreamCallback(_stream, &Fill);
        Rl.PlayAudioStream(_stream);
        return true;
    }

    /// <summary>The audio thread pulls by itself: nothing to pump.</summary>
    public void Update(float realDeltaTime) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, checked((int)frames * 2));
        var mixer = s_mixer;
        if (mixer is null) { span.Clear(); return; }
        try { mixer.Render(span); }
        catch { span.Clear(); } // never let an exception cross into the audio thread's native frames
    }

    public void Dispose()
    {
        s_mixer = null;
        if (_streamOpen)
        {
            _streamOpen = false;
            Rl.StopAudioStream(_stream);
            Rl.UnloadAudioStream(_stream);
        }
        if (_deviceOpen)
        {
            _deviceOpen = false;
            Rl.CloseAudioDevice();
        }
    }
}
