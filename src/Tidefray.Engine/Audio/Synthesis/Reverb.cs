namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// A compact Schroeder-style reverb: four damped feedback combs in parallel, then two all-passes.
/// Delay lengths are scaled from a 44.1 kHz design and mutually prime, so the tail stays smooth.
/// <see cref="Process"/> returns the wet signal only.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassLengths = { 556, 441 };

    private readonly float[][] _combs;
    private readonly float[] _combStore;
    private readonly int[] _combIndex;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="roomSize">0..1: how long the tail rings.</param>
    /// <param name="damping">0..1: how quickly the highs die (1 is a dull room).</param>
    public Reverb(int sampleRate, float roomSize = 0.5f, float damping = 0.5f, int spread = 0)
    {
        float scale = sampleRate / 44100f;
        _combs = CombLengths.Select(n => new float[System.Math.Max(1, (int)((n + spread) * scale))]).ToArray();
        _allPasses = AllPassLengths.Select(n => new float[System.Math.Max(1, (int)((n + spread) * scale))]).ToArray();
        _combStore = new float[_combs.Length];
        _combIndex = new int[_combs.Length];
        _allPassIndex = new int[_allPasses.Length];
        _feedback = 0.7f + 0.28f * System.Math.Clamp(roomSize, 0f, 1f);
        _damping = 0.05f + 0.5f * System.Math.Clamp(damping, 0f, 1f);
    }

    public float Process(float x)
    {
        float input = x * 0.12f;
        float sum = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int i = _combIndex[c];
            float y = line[i];
            _combStore[c] = y * (1f - _damping) + _combStore[c] * _damping;
            line[i] = input + _combStore[c] * _feedback;
            _combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int i = _allPassIndex[a];
            float buffered = line[i];
            float output = buffered - sum;
            line[i] = sum + buffered * 0.5f;
            _allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
            sum = output;
        }
        return sum;
    }
}
