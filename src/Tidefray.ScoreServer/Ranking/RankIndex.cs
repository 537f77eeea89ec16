using System.Runtime.InteropServices;

namespace Tidefray.ScoreServer.Ranking;

/// <summary>
/// Order-statistic index of one board: sorted chunks of at most <see cref="ChunkSize"/> keys with a
/// Fenwick tree over the chunk sizes, plus a map from player id to key. Rank and update are
/// O(log n); a chunk split or removal rebuilds the Fenwick tree (O(n / ChunkSize), rarely).
/// It holds keys only: display fields live in the database. Thread-safe: many readers, one writer.
///
/// Each player id gets a number the first time it is seen, and the chunks hold (score, time,
/// number) entries, which have no object references in them. That matters for the collector: a
/// post moves up to a chunk's worth of entries, and were they references (the ids), every young
/// collection would have to scan each chunk a post had touched since the last one. Without them
/// the chunks are never looked at; only the id table, which grows at its end, is.
///
/// Growing never stops the readers: the id table and the standings are kept in pages that are added
/// as players arrive (nothing is copied), and the map from id to number, when it is full, is copied
/// into a larger one while readers go on reading the old one; only the swap takes the write lock. The
/// writers (one at a time: each holds the upgradeable lock for a whole change) are the only ones who
/// wait for that copy. A whole new content (<see cref="Load"/>) is built the same way, beside the old.
/// </summary>
internal sealed class RankIndex
{
    public const int ChunkSize = 1024;

    /// <summary>A key inside the index; <see cref="Player"/> is the player's number.</summary>
    [StructLayout(LayoutKind.Auto)]
    private readonly record struct Entry(int Score, long ScoreAt, int Player);

    /// <summary>Where a player stands: the key, and whether the player is on the board at all.</summary>
    private struct Standing
    {
        public int Score;
        public long ScoreAt;
        public bool OnBoard;
    }

    /// <summary>Players per page of the id table and of the standings.</summary>
    private const int PageBits = 16;
    private const int PageSize = 1 << PageBits;

    private List<List<Entry>> _chunks = new();
    private Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    private int _numbersCapacity; // entries _numbers holds before it would grow (and copy itself) in place
    private string[][] _ids = [];
    private Standing[][] _standings = [];
    private int _players; // numbers handed out
    private int _count; // players on the board
    private readonly ReaderWriterLockSlim _lock = new(LockRecursionPolicy.NoRecursion);
    private int[] _fenwick = new int[1];

    public int Count
    {
        get { _lock.EnterReadLock(); try { return _count; } finally { _lock.ExitReadLock(); } }
    }

    /// <summary>Replaces the whole content. Keys in board order build in linear time; others are sorted first.</summary>
    public void Load(IEnumerable<RankKey> keys)
    {
        var all = new List<RankKey>(keys);
        bool sorted = true;
        for (int i = 1; i < all.Count && sorted; i++) sorted = all[i - 1].CompareTo(all[i]) < 0;
        if (!sorted) all.Sort();
        // Built beside the old content, which readers go on using until the swap.
        _lock.EnterUpgradeableReadLock();
        try
        {
            // Room for an eighth more players before the map first has to grow.
            var numbers = new Dictionary<string, int>(StringComparer.Ordinal);
            int capacity = numbers.EnsureCapacity(Math.Max(16, all.Count + all.Count / 8));
            var ids = new string[PagesFor(all.Count)][];
            var standings = new Standing[ids.Length][];
            for (int p = 0; p < ids.Length; p++)
            {
                ids[p] = new string[PageSize];
                standings[p] = new Standing[PageSize];
            }
            var chunks = new List<List<Entry>>(all.Count / ChunkSize + 1);
            var entries = new List<Entry>(Math.Min(ChunkSize, all.Count));
            int players = 0;
            foreach (var key in all)
            {
                if (!numbers.TryAdd(key.PlayerId, players))
                    throw new InvalidOperationException("A player appears twice on the board.");
                ids[players >> PageBits][players & (PageSize - 1)] = key.PlayerId;
                standings[players >> PageBits][players & (PageSize - 1)] = new Standing { Score = key.Score, ScoreAt = key.ScoreAt, OnBoard = true };
                entries.Add(new Entry(key.Score, key.ScoreAt, players));
                players++;
                if (entries.Count == ChunkSize)
                {
                    chunks.Add(entries);
                    entries = new List<Entry>(ChunkSize);
                }
            }
            if (entries.Count > 0) chunks.Add(entries);
            var fenwick = FenwickOf(chunks);

            _lock.EnterWriteLock();
            try
            {
                _chunks = chunks;
                _numbers = numbers;
                _numbersCapacity = capacity;
                _ids = ids;
                _standings = standings;
                _players = players;
                _count = players;
                _fenwick = fenwick;
            }
            finally { _lock.ExitWriteLock(); }
        }
        finally { _lock.ExitUpgradeableReadLock(); }
    }

    private static int PagesFor(int players) => Math.Max(1, (players + PageSize - 1) >> PageBits);

    private string IdOf(int n) => _ids[n >> PageBits][n & (PageSize - 1)];

    private ref Standing StandingOf(int n) => ref _standings[n >> PageBits][n & (PageSize - 1)];

    public bool TryGet(string playerId, out RankKey key)
    {
        _lock.EnterReadLock();
        try
        {
            if (_numbers.TryGetValue(playerId, out int n) && StandingOf(n).OnBoard)
            {
                ref var standing = ref StandingOf(n);
                key = new RankKey(standing.Score, standing.ScoreAt, IdOf(n));
                return true;
            }
            key = default;
            return false;
        }
        finally { _lock.ExitReadLock(); }
    }

    /// <summary>1-based rank of the player, or 0 when the player is not on the board.</summary>
    public int RankOf(string playerId) => TryRank(playerId, out _, out int rank) ? rank : 0;

    /// <summary>The player's key and 1-based rank, read together; false when the player is not on the board.</summary>
    public bool TryRank(string playerId, out RankKey key, out int rank)
    {
        _lock.EnterReadLock();
        try
        {
            if (!_numbers.TryGetValue(playerId, out int n) || !StandingOf(n).OnBoard)
            {
                key = default;
                rank = 0;
                return false;
            }
            var entry = EntryOf(n);
            key = new RankKey(entry.Score, entry.ScoreAt, IdOf(n));
            rank = RankOfEntry(entry);
            return true;
        }
        finally { _lock.ExitReadLock(); }
    }

    /// <summary>Puts the player at <paramref name="key"/>; returns false when the stored key was already that.</summary>
    public bool Set(RankKey key) => Set(key, out _, out _);

    /// <summary>
    /// As <see cref="Set(RankKey)"/>, with the player's rank before and after (0: not on the board), all under one
    /// hold of the lock: the writer applies each committed post this way.
    /// </summary>
    public bool Set(RankKey key, out int before, out int after)
    {
        _lock.EnterUpgradeableReadLock();
        try
        {
            // A new player in a full map: a larger one is made first, while readers still use this one.
            if (_numbers.Count >= _numbersCapacity && !_numbers.ContainsKey(key.PlayerId)) GrowNumbers();
            _lock.EnterWriteLock();
            try { return SetLocked(key, out before, out after); }
            finally { _lock.ExitWriteLock(); }
        }
        finally { _lock.ExitUpgradeableReadLock(); }
    }

    private bool SetLocked(RankKey key, out int before, out int after)
    {
        {
            before = 0;
            if (_numbers.TryGetValue(key.PlayerId, out int n))
            {
                ref var standing = ref StandingOf(n);
                if (standing.OnBoard)
                {
                    before = RankOfEntry(EntryOf(n));
                    if (standing.Score == key.Score && standing.ScoreAt == key.ScoreAt)
                    {
                        after = before;
                        return false;
                    }
                    RemoveEntry(EntryOf(n));
                    _count--;
                }
            }
            else n = AddPlayer(key.PlayerId);
            StandingOf(n) = new Standing { Score = key.Score, ScoreAt = key.ScoreAt, OnBoard = true };
            var entry = new Entry(key.Score, key.ScoreAt, n);
            InsertEntry(entry);
            _count++;
            after = RankOfEntry(entry);
            return true;
        }
    }

    /// <summary>Under the upgradeable lock: copies the map into one twice its size, then swaps it in under the write lock.</summary>
    private void GrowNumbers()
    {
        var bigger = new Dictionary<string, int>(StringComparer.Ordinal);
        int capacity = bigger.EnsureCapacity(Math.Max(16, _numbersCapacity * 2));
        foreach (var (id, n) in _numbers) bigger.Add(id, n);
        _lock.EnterWriteLock();
        try
        {
            _numbers = bigger;
            _numbersCapacity = capacity;
        }
        finally { _lock.ExitWriteLock(); }
    }

    public bool Remove(string playerId) => Remove(playerId, out _);

    /// <summary>Takes the player off the board; <paramref name="before"/> is the rank the player had (0: was not on it).</summary>
    public bool Remove(string playerId, out int before)
    {
        _lock.EnterWriteLock();
        try
        {
            before = 0;
            // The number stays the player's (a hidden player often comes back); only the entry goes.
            if (!_numbers.TryGetValue(playerId, out int n) || !StandingOf(n).OnBoard) return false;
            before = RankOfEntry(EntryOf(n));
            RemoveEntry(EntryOf(n));
            StandingOf(n).OnBoard = false;
            _count--;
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
                for (; i < chunk.Count && result.Count < count; i++) result.Add(KeyOf(chunk[i]));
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
                if (_numbers.TryGetValue(id, out int n) && StandingOf(n).OnBoard) found.Add(KeyOf(EntryOf(n)));
        }
        finally { _lock.ExitReadLock(); }
        found.Sort();
        if (found.Count > limit) found.RemoveRange(limit, found.Count - limit);
        return found;
    }

    // --- inside the lock ---

    private int RankOfEntry(in Entry entry)
    {
        int c = FindChunk(entry);
        return Prefix(c) + Search(_chunks[c], entry) + 1;
    }

    private Entry EntryOf(int n)
    {
        ref var standing = ref StandingOf(n);
        return new(standing.Score, standing.ScoreAt, n);
    }

    private RankKey KeyOf(Entry e) => new(e.Score, e.ScoreAt, IdOf(e.Player));

    /// <summary>The board order of <see cref="RankKey"/>: higher score, then earlier time, then the id in ordinal order.</summary>
    private int Compare(in Entry a, in Entry b)
    {
        if (a.Score != b.Score) return a.Score > b.Score ? -1 : 1;
        if (a.ScoreAt != b.ScoreAt) return a.ScoreAt < b.ScoreAt ? -1 : 1;
        return a.Player == b.Player ? 0 : string.CompareOrdinal(IdOf(a.Player), IdOf(b.Player));
    }

    /// <summary>Position of <paramref name="e"/> in the chunk, or the complement of where it would go.</summary>
    private int Search(List<Entry> chunk, in Entry e)
    {
        var span = CollectionsMarshal.AsSpan(chunk);
        int lo = 0, hi = span.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int c = Compare(span[mid], e);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    private int AddPlayer(string id)
    {
        if (_players == _ids.Length * PageSize)
        {
            // A new page; the page tables are small (one reference a page), so copying them costs nothing.
            var ids = new string[_ids.Length + 1][];
            var standings = new Standing[_ids.Length + 1][];
            _ids.CopyTo(ids, 0);
            _standings.CopyTo(standings, 0);
            ids[^1] = new string[PageSize];
            standings[^1] = new Standing[PageSize];
            _ids = ids;
            _standings = standings;
        }
        int n = _players++;
        _ids[n >> PageBits][n & (PageSize - 1)] = id;
        _numbers.Add(id, n);
        return n;
    }

    private int FindChunk(in Entry e)
    {
        // First chunk whose last key is not below the key; the last chunk when the key is past all.
        int lo = 0, hi = _chunks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var chunk = _chunks[mid];
            if (Compare(chunk[^1], e) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void InsertEntry(Entry e)
    {
        if (_chunks.Count == 0)
        {
            _chunks.Add(new List<Entry>(ChunkSize) { e });
            RebuildFenwick();
            return;
        }
        int c = FindChunk(e);
        var chunk = _chunks[c];
        int pos = Search(chunk, e);
        if (pos >= 0) throw new InvalidOperationException("Key already on the board.");
        if (chunk.Count == ChunkSize)
        {
            // Split a full chunk before it would grow past its size (and its array past ChunkSize).
            int half = ChunkSize / 2;
            var tail = new List<Entry>(ChunkSize);
            tail.AddRange(CollectionsMarshal.AsSpan(chunk)[half..]);
            chunk.RemoveRange(half, ChunkSize - half);
            _chunks.Insert(c + 1, tail);
            int at = ~pos;
            if (at > half) tail.Insert(at - half, e); else chunk.Insert(at, e);
            RebuildFenwick();
            return;
        }
        chunk.Insert(~pos, e);
        FenwickAdd(c, 1);
    }

    private void RemoveEntry(Entry e)
    {
        int c = FindChunk(e);
        var chunk = _chunks[c];
        int pos = Search(chunk, e);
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

    private void RebuildFenwick() => _fenwick = FenwickOf(_chunks);

    private static int[] FenwickOf(List<List<Entry>> chunks)
    {
        int n = chunks.Count;
        var tree = new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            int idx = i + 1;
            tree[idx] += chunks[i].Count;
            int parent = idx + (idx & -idx);
            if (parent <= n) tree[parent] += tree[idx];
        }
        return tree;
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
