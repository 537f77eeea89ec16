namespace Tidefray.Engine;

/// <summary>
/// A small generator of each particle system's own, so that visual effects never change the game's random
/// sequence (the engine's <see cref="Random"/> stays for game rules). Seeds are handed out in creation order.
/// </summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>In [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
