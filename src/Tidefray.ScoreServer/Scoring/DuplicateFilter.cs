using System.Security.Cryptography;
using System.Text;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// Remembers recent posts by a 16-byte hash of (endpoint, id, level, k, score) for at least
/// <see cref="Window"/>, so an exact repeat gets the first post's answer without being applied again.
/// Two generations of buckets: entries live between one and two windows. A post that was answered
/// keeps only its answer's text (no task), since every post of the last quarter hour is remembered:
/// the fewer objects per entry, the less the collector has to carry.
/// </summary>
internal sealed class DuplicateFilter(TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    /// <summary>The pending answer while the post is in flight; afterwards only the answer's text (a 200).</summary>
    private readonly record struct Entry(Task<Answer>? Pending, string? Done);

    private Dictionary<UInt128, Entry> _current = new();
    private Dictionary<UInt128, Entry> _previous = new();
    private long _generation = long.MinValue;
    private readonly object _gate = new();

    public static UInt128 KeyOf(int endpoint, string id, int level, long k, int score)
    {
        // "endpoint\nid\nlevel\nk\nscore" in UTF-8, hashed; made on the stack (ids are at most 64 ASCII characters).
        Span<byte> text = stackalloc byte[4 * 24 + 3 * FieldRules.MaxIdLength];
        if (!System.Text.Unicode.Utf8.TryWrite(text, System.Globalization.CultureInfo.InvariantCulture,
                $"{endpoint}\n{id}\n{level}\n{k}\n{score}", out int length))
            length = -1;
        Span<byte> hash = stackalloc byte[32];
        if (length >= 0) SHA256.HashData(text[..length], hash);
        else SHA256.HashData(Encoding.UTF8.GetBytes($"{endpoint}\n{id}\n{level}\n{k}\n{score}"), hash);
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
                if (earlier.Done != null) return Task.FromResult(Answer.Ok(earlier.Done));
                // A post that was not committed may be sent again and applied.
                var task = earlier.Pending!;
                if (!task.IsCompleted || (task.IsCompletedSuccessfully && task.Result.Status == 200)) return task;
            }
            _current[key] = new Entry(pending, null);
            return null;
        }
    }

    /// <summary>The post was answered 200 with <paramref name="body"/>: keep that text in place of its task.</summary>
    public void Answered(UInt128 key, string body)
    {
        lock (_gate)
        {
            if (_current.TryGetValue(key, out var e) && e.Done == null) _current[key] = new Entry(null, body);
            else if (_previous.TryGetValue(key, out e) && e.Done == null) _previous[key] = new Entry(null, body);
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
