namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// Seeded noise source (xorshift32): the same seed gives the same hiss on every machine.
/// White is flat; pink falls 3 dB per octave (softer, like surf); brown falls 6 dB (rumble).
/// </summary>
public struct Noise
{
    private uint _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private float _brown;

    public Noise(int seed)
    {
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 0x6D2B79F5u;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0;
        _brown = 0;
    }

    /// <summary>A uniform value in [0, 1).</summary>
    public float NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>White noise in [-1, 1).</summary>
    public float NextWhite() => NextUnit() * 2f - 1f;

    /// <summary>Pink noise, roughly within [-1, 1].</summary>
    public float NextPink()
    {
        float white = NextWhite();
        _b0 = 0.99886f * _b0 + white * 0.0555179f;
        _b1 = 0.99332f * _b1 + white * 0.0750759f;
        _b2 = 0.96900f * _b2 + white * 0.1538520f;
        _b3 = 0.86650f * _b3 + white * 0.3104856f;
        _b4 = 0.55000f * _b4 + white * 0.5329522f;
        _b5 = -0.7616f * _b5 - white * 0.0168980f;
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362f;
        _b6 = white * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>Brown (red) noise, roughly within [-1, 1].</summary>
    public float NextBrown()
    {
        _brown = (_brown + 0.02f * NextWhite()) / 1.02f;
        return _brown * 3.5f;
    }

    /// <summary>A uniform value in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * NextUnit();
}
