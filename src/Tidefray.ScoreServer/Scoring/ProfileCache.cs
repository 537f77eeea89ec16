using System.Text;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// The display fields (name, avatar) of recently seen players, so that an own-rank query, the
/// commonest request, needs no database read. Direct-mapped: each id has one slot, a newer id
/// takes the slot over, and a look-up takes no lock.
///
/// Never stale: the writer puts each committed player's stored fields in after its commit, and a
/// reader that missed fills the slot from its database read only if no write touched the slot
/// since before that read began (each slot counts its writes). A write is never undone by an
/// older read, and a post does not empty the cache: it replaces one entry.
///
/// The fields are kept as they go out in a row ("name;avatar", UTF-8, cleaned), in one ring of
/// bytes, and the slots are plain numbers: nothing in the cache is an object reference, so the
/// collector never scans it, however many posts rewrite it between two collections. A slot is read
/// as a sequence lock: the version before and after the copy must match and be even, and the bytes
/// must not have been overwritten by the ring meanwhile. The oldest entries fall out as the ring
/// wraps round.
/// </summary>
internal sealed class ProfileCache
{
    /// <summary>Longest "name;avatar" kept (UTF-8 bytes, id included); a longer one is always read from the database.</summary>
    public const int MaxFields = 1024;

    private struct Slot
    {
        public long Version; // odd while a writer changes the slot
        public long Position; // of the record in the ring (absolute); -1: empty
        public int Length;
        public long Seq;
    }

    private readonly Slot[] _slots;
    private readonly long[] _writes;
    private readonly byte[] _ring;
    private readonly int _mask;
    private readonly object _gate = new();
    private long _head; // absolute position of the next record
    private long _validFrom; // records before this position may be overwritten (or were cleared)
    private long _epoch;

    /// <param name="size">Number of slots, rounded up to a power of two.</param>
    /// <param name="ringBytes">Size of the byte ring that holds the fields, rounded up to a power of two.</param>
    public ProfileCache(int size, int ringBytes = 0)
    {
        int n = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, size));
        _slots = new Slot[n];
        for (int i = 0; i < n; i++) _slots[i].Position = -1;
        _writes = new long[n];
        // About 128 bytes a player (a short name and the usual picture address) unless told otherwise.
        int bytes = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4 * MaxFields, ringBytes > 0 ? ringBytes : n * 128));
        _ring = new byte[bytes];
        _mask = n - 1;
    }

    /// <summary>A stamp to hand to <see cref="Fill"/> after a database read of <paramref name="playerId"/>: take it before the read.</summary>
    public readonly record struct Stamp(long Epoch, long Writes);

    /// <summary>
    /// Copies the player's "name;avatar" (as they stand in a row) into <paramref name="fields"/>, which must hold
    /// <see cref="MaxFields"/> bytes. On a miss, <paramref name="stamp"/> is what <see cref="Fill"/> takes.
    /// </summary>
    public bool TryGet(string playerId, Span<byte> fields, out int length, out Stamp stamp)
    {
        int i = SlotOf(playerId);
        stamp = new Stamp(Volatile.Read(ref _epoch), Volatile.Read(ref _writes[i]));
        length = 0;
        ref var slot = ref _slots[i];
        long version = Volatile.Read(ref slot.Version);
        if ((version & 1) != 0) return false;
        long position = slot.Position;
        int recordLength = slot.Length;
        if (position < 0 || position < Volatile.Read(ref _validFrom)) return false;
        // A slot read while a writer changed it may pair fields of two records: keep inside the ring until the check below.
        int at = (int)(position & (_ring.Length - 1));
        if (recordLength < 1 || recordLength > _ring.Length - at) return false;
        var record = _ring.AsSpan(at, recordLength);
        int idLength = record[0];
        if (idLength != playerId.Length || idLength + 1 > recordLength) return false;
        for (int c = 0; c < idLength; c++)
            if (record[1 + c] != playerId[c]) return false;
        int fieldsLength = recordLength - 1 - idLength;
        if (fieldsLength > fields.Length) return false;
        record.Slice(1 + idLength, fieldsLength).CopyTo(fields);
        // The copy must come before the checks that it was not torn.
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref slot.Version) != version || position < Volatile.Read(ref _validFrom)) return false;
        length = fieldsLength;
        return true;
    }

    /// <summary>Keeps fields read from the database, unless a write reached the slot after <paramref name="stamp"/> was taken.</summary>
    public void Fill(string playerId, string name, string avatar, Stamp stamp)
    {
        int i = SlotOf(playerId);
        lock (_gate)
        {
            if (stamp.Epoch != _epoch || stamp.Writes != _writes[i]) return;
            Store(i, playerId, name, avatar, 0);
        }
    }

    /// <summary>The writer: the fields as committed. <paramref name="seq"/> is the row's change number (0 on SQLite).</summary>
    public void Set(string playerId, string name, string avatar, long seq)
    {
        int i = SlotOf(playerId);
        lock (_gate)
        {
            _writes[i]++;
            Store(i, playerId, name, avatar, seq);
        }
    }

    /// <summary>
    /// The player changed in a way the cache cannot follow (another instance's write, a moderation, an
    /// adoption): the next query reads the database. With <paramref name="seq"/>, an entry already at that
    /// change or later is kept.
    /// </summary>
    public void Forget(string playerId, long seq = long.MaxValue)
    {
        int i = SlotOf(playerId);
        lock (_gate)
        {
            bool mine = Holds(i, playerId);
            if (mine && _slots[i].Seq >= seq) return;
            _writes[i]++;
            if (mine) Publish(i, -1, 0, 0);
        }
    }

    /// <summary>Forgets everyone (the board was read again as a whole).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _epoch++;
            Interlocked.Exchange(ref _validFrom, _head);
        }
    }

    // --- under the gate ---

    private bool Holds(int i, string playerId)
    {
        ref var slot = ref _slots[i];
        if (slot.Position < 0 || slot.Position < _validFrom) return false;
        var record = _ring.AsSpan((int)(slot.Position & (_ring.Length - 1)), slot.Length);
        if (record[0] != playerId.Length) return false;
        for (int c = 0; c < playerId.Length; c++)
            if (record[1 + c] != playerId[c]) return false;
        return true;
    }

    private void Store(int i, string playerId, string name, string avatar, long seq)
    {
        // Ids are 1 to 64 characters of [A-Za-z0-9_.-], so one byte each.
        Span<byte> record = stackalloc byte[1 + FieldRules.MaxIdLength + MaxFields];
        record[0] = (byte)playerId.Length;
        for (int c = 0; c < playerId.Length; c++) record[1 + c] = (byte)playerId[c];
        int fields = FieldRules.WriteRowFields(name, avatar, record.Slice(1 + playerId.Length, MaxFields));
        if (fields < 0)
        {
            // Too long to keep: the slot is emptied, so the database answers for this player.
            Publish(i, -1, 0, seq);
            return;
        }
        int length = 1 + playerId.Length + fields;
        // A record never wraps round the end of the ring: skip to its start instead.
        int at = (int)(_head & (_ring.Length - 1));
        if (at + length > _ring.Length) _head += _ring.Length - at;
        long position = _head;
        _head += length;
        // Announce what is about to be overwritten before writing over it (readers check it after their copy).
        long overwritten = _head - _ring.Length;
        if (overwritten > _validFrom) Interlocked.Exchange(ref _validFrom, overwritten);
        record[..length].CopyTo(_ring.AsSpan((int)(position & (_ring.Length - 1)), length));
        Publish(i, position, length, seq);
    }

    private void Publish(int i, long position, int length, long seq)
    {
        ref var slot = ref _slots[i];
        Interlocked.Increment(ref slot.Version); // odd: readers miss until the slot is whole again
        slot.Position = position;
        slot.Length = length;
        slot.Seq = seq;
        Interlocked.Increment(ref slot.Version);
    }

    private int SlotOf(string playerId) => (int)((uint)StringComparer.Ordinal.GetHashCode(playerId) * 2654435769u >> 8) & _mask;

    /// <summary>For tests: the fields as text.</summary>
    internal bool TryGetText(string playerId, out string fields, out Stamp stamp)
    {
        Span<byte> buffer = stackalloc byte[MaxFields];
        bool hit = TryGet(playerId, buffer, out int length, out stamp);
        fields = hit ? Encoding.UTF8.GetString(buffer[..length]) : "";
        return hit;
    }
}
