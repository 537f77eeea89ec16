using System.Security.Cryptography;
using System.Text;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// Remembers recent posts by a 16-byte hash of (endpoint, id, level, k, score) for at least
/// <see cref="Window"/>, so an exact repeat gets the first post's answer without being applied again.
/// Two generations of buckets: entries live between one and two windows.
/// </summary>
internal sealed class DuplicateFilter(TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    private Dictionary<UInt128, Task<Answer>> _current = new();
    private Dictionary<UInt128, Task<Answer>> _previous = new();
    private long _generation = long.MinValue;
    private readonly object _gate = new();

    public static UInt128 KeyOf(int endpoint, string id, int level, long k, int score)
    {
        Span<byte> hash = stackalloc byte[32];
        string text = $"{endpoint}\n{id}\n{level}\n{k}\n{score}";
        SHA256.HashData(Encoding.UTF8.GetBytes(text), hash);
        return new UInt128(BitConverter.ToUInt64(hash[..8]), BitConverter.ToUInt64(hash[8..16]));
    }

    /// <summary>
    /// The answer of an earlier identical post still in the window, or null after recording
    /// <paramref name="pending"/> as the answer for this key.
    /// </summary>
    public Task<Answer>? SeenOrAdd(UInt128 key, Task<Answer> pending)
    {
        lock (_gate)
        {
            Rotate();
            if (_current.TryGetValue(key, out var earlier) || _previous.TryGetValue(key, out earlier))
            {
                // A post that was not committed may be sent again and applied.
                if (!earlier.IsCompleted || (earlier.IsCompletedSuccessfully && earlier.Result.Status == 200))
                    return earlier;
            }
            _current[key] = pending;
            return null;
        }
    }

    public void Forget(UInt128 key)
    {
        lock (_gate)
        {
            _current.Remove(key);
            _previous.Remove(key);
        }
    }

    private void Rotate()
    {
        long generation = clock.GetUtcNow().UtcTicks / Window.Ticks;
        if (generation == _generation) return;
        _previous = generation == _generation + 1 ? _current : new();
        _current = new();
        _generation = generation;
    }
}
