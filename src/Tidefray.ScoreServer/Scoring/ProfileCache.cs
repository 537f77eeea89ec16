namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// The display fields (name, avatar) of recently seen players, so that an own-rank query, the
/// commonest request, needs no database read. Direct-mapped: each id has one slot, a newer id
/// takes the slot over, and a look-up is two reads without a lock.
///
/// Never stale: the writer puts each committed player's stored fields in after its commit, and a
/// reader that missed fills the slot from its database read only if no write touched the slot
/// since before that read began (each slot counts its writes). A write is never undone by an
/// older read, and a post does not empty the cache: it replaces one entry.
/// </summary>
internal sealed class ProfileCache
{
    private sealed record Entry(string PlayerId, string Name, string Avatar, long Seq);

    private const int Stripes = 64;
    private readonly Entry?[] _slots;
    private readonly long[] _writes;
    private readonly object[] _stripes = Enumerable.Range(0, Stripes).Select(_ => new object()).ToArray();
    private readonly int _mask;
    private long _epoch;

    /// <param name="size">Number of slots, rounded up to a power of two.</param>
    public ProfileCache(int size)
    {
        int n = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(Stripes, size));
        _slots = new Entry?[n];
        _writes = new long[n];
        _mask = n - 1;
    }

    /// <summary>A stamp to hand to <see cref="Fill"/> after a database read of <paramref name="playerId"/>: take it before the read.</summary>
    public readonly record struct Stamp(long Epoch, long Writes);

    public bool TryGet(string playerId, out string name, out string avatar, out Stamp stamp)
    {
        int i = Slot(playerId);
        stamp = new Stamp(Volatile.Read(ref _epoch), Volatile.Read(ref _writes[i]));
        var e = Volatile.Read(ref _slots[i]);
        if (e != null && e.PlayerId == playerId)
        {
            name = e.Name;
            avatar = e.Avatar;
            return true;
        }
        name = avatar = "";
        return false;
    }

    /// <summary>Keeps fields read from the database, unless a write reached the slot after <paramref name="stamp"/> was taken.</summary>
    public void Fill(string playerId, string name, string avatar, Stamp stamp)
    {
        int i = Slot(playerId);
        lock (_stripes[i & (Stripes - 1)])
        {
            if (stamp.Epoch != _epoch || stamp.Writes != _writes[i]) return;
            Volatile.Write(ref _slots[i], new Entry(playerId, name, avatar, 0));
        }
    }

    /// <summary>The writer: the fields as committed. <paramref name="seq"/> is the row's change number (0 on SQLite).</summary>
    public void Set(string playerId, string name, string avatar, long seq)
    {
        int i = Slot(playerId);
        lock (_stripes[i & (Stripes - 1)])
        {
            _writes[i]++;
            Volatile.Write(ref _slots[i], new Entry(playerId, name, avatar, seq));
        }
    }

    /// <summary>
    /// The player changed in a way the cache cannot follow (another instance's write, a moderation, an
    /// adoption): the next query reads the database. With <paramref name="seq"/>, an entry already at that
    /// change or later is kept.
    /// </summary>
    public void Forget(string playerId, long seq = long.MaxValue)
    {
        int i = Slot(playerId);
        lock (_stripes[i & (Stripes - 1)])
        {
            var e = _slots[i];
            if (e != null && e.PlayerId == playerId && e.Seq >= seq) return;
            _writes[i]++;
            if (e != null && e.PlayerId == playerId) Volatile.Write(ref _slots[i], null);
        }
    }

    /// <summary>Forgets everyone (the board was read again as a whole).</summary>
    public void Clear()
    {
        foreach (var stripe in _stripes) Monitor.Enter(stripe);
        try
        {
            _epoch++;
            Array.Clear(_slots);
        }
        finally
        {
            foreach (var stripe in _stripes) Monitor.Exit(stripe);
        }
    }

    private int Slot(string playerId) => (int)((uint)StringComparer.Ordinal.GetHashCode(playerId) * 2654435769u >> 8) & _mask;
}
