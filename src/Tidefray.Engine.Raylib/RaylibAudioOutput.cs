using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// The sound card: one Raylib audio stream of 32-bit float stereo that the audio thread fills by calling the
/// render function (the mixer's thread-safe render). With no sound device the output stays off and says so in
/// one log line; the game runs on, silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    private static volatile RenderAudio? s_render;
    private AudioStream _stream;
    private bool _open;

    /// <summary>Fills interleaved stereo frames; called on the audio thread.</summary>
    public delegate void RenderAudio(Span<float> interleavedStereo);

    private RaylibAudioOutput() { }

    public bool IsOpen => _open;

    /// <summary>Opens the default sound device, or returns an output that is off (and logs why) when there is none.</summary>
    public static RaylibAudioOutput Open(bool openDevice = true)
    {
        var output = new RaylibAudioOutput();
        if (!openDevice) return output;
        try
        {
            AlsaQuiet.Apply();
            Rl.InitAudioDevice();
            if (!Rl.IsAudioDeviceReady())
            {
                Log.Write("Audio: no sound device could be opened; sound is off.");
                return output;
            }
            Rl.SetAudioStreamBufferSizeDefault(1024);
            output._stream = Rl.LoadAudioStream(SampleRate, 32, 2);
            if (!Rl.IsAudioStreamValid(output._stream))
            {
                Log.Write("Audio: the output stream could not be created; sound is off.");
                Rl.CloseAudioDevice();
                return output;
            }
            Rl.SetAudioStreamCallback(output._stream, &Fill);
            Rl.PlayAudioStream(output._stream);
            output._open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Write($"Audio: the sound library is missing ({e.Message}); sound is off.");
        }
        return output;
    }

    /// <summary>Sets what the stream plays; null plays silence.</summary>
    public void SetSource(RenderAudio? render) => s_render = render;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, checked((int)frames * 2));
        var render = s_render;
        if (render is null) { span.Clear(); return; }
        try { render(span); }
        catch { span.Clear(); } // never let an exception cross into the audio thread's native frames
    }

    public void Dispose()
    {
        s_render = null;
        if (!_open) return;
        _open = false;
        Rl.StopAudioStream(_stream);
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }
}
