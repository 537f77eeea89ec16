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
    private static long s_framesRendered;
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
        Interlocked.Add(ref s_framesRendered, frames);
        if (mixer is null) { span.Clear(); return; }
        try { mixer.Render(span); }
        catch { span.Clear(); } // never let an exception cross into the audio thread's native frames
    }

    /// <summary>Stereo frames the sound card has asked for since the process started.</summary>
    public static long FramesRendered => Interlocked.Read(ref s_framesRendered);

    public void Dispose()
    {
        if (s_mixer is not null)
            Log.Write(FormattableString.Invariant($"Audio: {FramesRendered / (double)_sampleRate:0.0} s of sound played."));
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
