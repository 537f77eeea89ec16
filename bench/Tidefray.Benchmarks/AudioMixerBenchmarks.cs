using BenchmarkDotNet.Attributes;
using Tidefray.Engine;

namespace Tidefray.Benchmarks;

/// <summary>
/// The mixer's cost on the audio thread: one 1024-frame stereo block (23 ms of sound at 44.1 kHz)
/// with every voice busy, pitched and panned. It has to stay far below the block's own duration.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private readonly float[] _block = new float[1024 * 2];
    private AudioMixer _mixer = null!;

    [Params(8, 48)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(44100, 48);
        var noise = new System.Random(1);
        var mono = new AudioClip("mono", Enumerable.Range(0, 44100 * 10).Select(_ => (float)(noise.NextDouble() - 0.5)).ToArray());
        var stereo = new AudioClip("stereo", Enumerable.Range(0, 44100 * 20).Select(_ => (float)(noise.NextDouble() - 0.5)).ToArray(), 44100, 2);
        for (int i = 0; i < Voices; i++)
            _mixer.Play(i % 8 == 0 ? stereo : mono, volume: 0.3f, pitch: 0.75f + 0.5f * (i % 5) / 4f, pan: (i % 3) - 1, loop: true);
    }

    [Benchmark]
    public float RenderBlock()
    {
        _mixer.Render(_block);
        return _block[0];
    }
}
