namespace Tidefray.ScoreServer.Ranking;

/// <summary>
/// Order-statistic index of one board: sorted chunks of at most <see cref="ChunkSize"/> keys with a
/// Fenwick tree over the chunk sizes, plus a map from player id to key. Rank and update are
/// O(log n); a chunk split or removal rebuilds the Fenwick tree (O(n / ChunkSize), rarely).
/// It holds keys only: display fields live in the database. Thread-safe: many readers, one writer.
/// </summary>
internal sealed class RankIndex
{
    public const int ChunkSize = 1024;

    private readonly List<List<RankKey>> _chunks = new();
    private readonly Dictionary<string, RankKey> _byPlayer = new(StringComparer.Ordinal);
    private readonly ReaderWriterLockSlim _lock = new(LockRecursionPolicy.NoRecursion);
    private int[] _fenwick = new int[1];

    public int Count
    {
        get { _lock.EnterReadLock(); try { return _byPlayer.Count; } finally { _lock.ExitReadLock(); } }
    }

    /// <summary>Replaces the whole content. Keys in board order build in linear time; others are sorted first.</summary>
    public void Load(IEnumerable<RankKey> keys)
    {
        var all = new List<RankKey>(keys);
        bool sorted = true;
        for (int i = 1; i < all.Count && sorted; i++) sorted = all[i - 1].CompareTo(all[i]) < 0;
        if (!sorted) all.Sort();
        _lock.EnterWriteLock();
        try
        {
            _chunks.Clear();
            _byPlayer.Clear();
            for (int i = 0; i < all.Count; i += ChunkSize)
                _chunks.Add(all.GetRange(i, Math.Min(ChunkSize, all.Count - i)));
            foreach (var key in all)
            {
                if (!_byPlayer.TryAdd(key.PlayerId, key))
                    throw new InvalidOperationException("A player appears twice on the board.");
            }
            RebuildFenwick();
        }
        finally { _lock.ExitWriteLock(); }
    }

    public bool TryGet(string playerId, out RankKey key)
    {
        _lock.EnterReadLock();
        try { return _byPlayer.TryGetValue(playerId, out key); }
        finally { _lock.ExitReadLock(); }
    }

    /// <summary>1-based rank of the player, or 0 when the player is not on the board.</summary>
    public int RankOf(string playerId)
    {
        _lock.EnterReadLock();
        try
        {
            if (!_byPlayer.TryGetValue(playerId, out var key)) return 0;
            int c = FindChunk(key);
            int pos = _chunks[c].BinarySearch(key);
            return Prefix(c) + pos + 1;
        }
        finally { _lock.ExitReadLock(); }
    }

    /// <summary>Puts the player at <paramref name="key"/>; returns false when the stored key was already that.</summary>
    public bool Set(RankKey key)
    {
        _lock.EnterWriteLock();
        try
        {
            if (_byPlayer.TryGetValue(key.PlayerId, out var old))
            {
                if (old == key) return false;
                RemoveKey(old);
            }
            InsertKey(key);
            _byPlayer[key.PlayerId] = key;
            return true;
        }
        finally { _lock.ExitWriteLock(); }
    }

    public bool Remove(string playerId)
    {
        _lock.EnterWriteLock();
        try
        {
            if (!_byPlayer.Remove(playerId, out var old)) return false;
            RemoveKey(old);
            return true;
        }
        finally { _lock.ExitWriteLock(); }
    }

    /// <summary>Up to <paramref name="count"/> keys from 0-based position <paramref name="start"/>, in board order.</summary>
    public List<RankKey> Range(int start, int count)
    {
        var result = new List<RankKey>(Math.Max(0, Math.Min(count, 1024)));
        _lock.EnterReadLock();
        try
        {
            int skipped = 0, c = 0;
            while (c < _chunks.Count && skipped + _chunks[c].Count <= start) { skipped += _chunks[c].Count; c++; }
            int i = start - skipped;
            for (; c < _chunks.Count && result.Count < count; c++, i = 0)
            {
                var chunk = _chunks[c];
                for (; i < chunk.Count && result.Count < count; i++) result.Add(chunk[i]);
            }
        }
        finally { _lock.ExitReadLock(); }
        return result;
    }

    /// <summary>The keys of the given players that are on the board, best first, at most <paramref name="limit"/>.</summary>
    public List<RankKey> BestOf(IEnumerable<string> playerIds, int limit)
    {
        var found = new List<RankKey>();
        _lock.EnterReadLock();
        try
        {
            foreach (var id in playerIds)
                if (_byPlayer.TryGetValue(id, out var key)) found.Add(key);
        }
        finally { _lock.ExitReadLock(); }
        found.Sort();
        if (found.Count > limit) found.RemoveRange(limit, found.Count - limit);
        return found;
    }

    // --- inside the lock ---

    private int FindChunk(RankKey key)
    {
        // First chunk whose last key is not below the key; the last chunk when the key is past all.
        int lo = 0, hi = _chunks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var chunk = _chunks[mid];
            if (chunk[^1].CompareTo(key) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void InsertKey(RankKey key)
    {
        if (_chunks.Count == 0)
        {
            _chunks.Add(new List<RankKey>(ChunkSize) { key });
            RebuildFenwick();
            return;
        }
        int c = FindChunk(key);
        var chunk = _chunks[c];
        int pos = chunk.BinarySearch(key);
        if (pos >= 0) throw new InvalidOperationException("Key already on the board.");
        chunk.Insert(~pos, key);
        if (chunk.Count > ChunkSize)
        {
            int half = chunk.Count / 2;
            var tail = chunk.GetRange(half, chunk.Count - half);
            chunk.RemoveRange(half, chunk.Count - half);
            _chunks.Insert(c + 1, tail);
            RebuildFenwick();
        }
        else
        {
            FenwickAdd(c, 1);
        }
    }

    private void RemoveKey(RankKey key)
    {
        int c = FindChunk(key);
        var chunk = _chunks[c];
        int pos = chunk.BinarySearch(key);
        if (pos < 0) throw new InvalidOperationException("Index and player map disagree.");
        chunk.RemoveAt(pos);
        if (chunk.Count == 0)
        {
            _chunks.RemoveAt(c);
            RebuildFenwick();
        }
        else if (chunk.Count < ChunkSize / 4 && c + 1 < _chunks.Count && chunk.Count + _chunks[c + 1].Count <= ChunkSize)
        {
            chunk.AddRange(_chunks[c + 1]);
            _chunks.RemoveAt(c + 1);
            RebuildFenwick();
        }
        else
        {
            FenwickAdd(c, -1);
        }
    }

    private void RebuildFenwick()
    {
        int n = _chunks.Count;
        var tree = new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            int idx = i + 1;
            tree[idx] += _chunks[i].Count;
            int parent = idx + (idx & -idx);
            if (parent <= n) tree[parent] += tree[idx];
        }
        _fenwick = tree;
    }

    private void FenwickAdd(int chunk, int delta)
    {
        for (int i = chunk + 1; i < _fenwick.Length; i += i & -i) _fenwick[i] += delta;
    }

    /// <summary>Number of keys in the chunks before <paramref name="chunk"/>.</summary>
    private int Prefix(int chunk)
    {
        int sum = 0;
        for (int i = chunk; i > 0; i -= i & -i) sum += _fenwick[i];
        return sum;
    }
}
