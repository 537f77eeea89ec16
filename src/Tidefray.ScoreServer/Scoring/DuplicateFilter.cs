using System.Security.Cryptography;
using System.Text;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// Remembers recent posts by a 16-byte hash of (endpoint, id, level, k, score) for at least
/// <see cref="Window"/>, so an exact repeat gets the first post's answer without being applied again.
/// Two generations of buckets: entries live between one and two windows. A post that was answered
/// keeps only the numbers of its answer ("Done:value" or "Done:value:rank"), no object: every post of
/// the last quarter hour is remembered, and an entry without references neither survives as an object of
/// its own nor gives the young collections anything to scan.
/// </summary>
internal sealed class DuplicateFilter(TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    /// <summary>The numbers of a "Done" answer: "Done:Value", or "Done:Value:Rank" when <see cref="HasRank"/>.</summary>
    public readonly record struct Done(int Value, int Rank, bool HasRank)
    {
        public string Text() => HasRank
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Done:{Value}:{Rank}")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Done:{Value}");
    }

    /// <summary>The pending answer while the post is in flight; afterwards only the numbers of its answer (a 200).</summary>
    private readonly record struct Entry(Task<Answer>? Pending, Done Answer);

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
                if (earlier.Pending == null) return Task.FromResult(Answer.Ok(earlier.Answer.Text()));
                // A post that was not committed may be sent again and applied.
                var task = earlier.Pending!;
                if (!task.IsCompleted || (task.IsCompletedSuccessfully && task.Result.Status == 200)) return task;
            }
            _current[key] = new Entry(pending, default);
            return null;
        }
    }

    /// <summary>The post was answered 200 with <paramref name="done"/>: keep its numbers in place of its task.</summary>
    public void Answered(UInt128 key, Done done)
    {
        lock (_gate)
        {
            if (_current.TryGetValue(key, out var e) && e.Pending != null) _current[key] = new Entry(null, done);
            else if (_previous.TryGetValue(key, out e) && e.Pending != null) _previous[key] = new Entry(null, done);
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
