namespace Tidefray.Engine;

/// <summary>
/// The per-frame call lists. Only behaviours whose type overrides a callback are listed for it.
/// Removal leaves a hole that is compacted after the pass, so lists can change while they are walked.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly SlotList _update = new(0);
    private readonly SlotList _fixed = new(1);
    private readonly SlotList _late = new(2);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();

    public void Register(Behaviour b)
    {
        var h = b.Hooks;
        if (h.Update) _update.Add(b);
        if (h.FixedUpdate) _fixed.Add(b);
        if (h.LateUpdate) _late.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    public void QueueStart(Behaviour b) => _pendingStart.Add(b);

    /// <summary>Takes a destroyed behaviour out of the start queue (its copy is about to be reused).</summary>
    public void DropPendingStart(Behaviour b) => _pendingStart.Remove(b);

    /// <summary>Runs Start for every live behaviour that has not started yet (also those queued meanwhile).</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b.PendingStart = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.Live || b.GameObject.IsPendingDestroy)
                {
                    // Not live now: Start runs when it is enabled again.
                    continue;
                }
                b.Started = true;
                b.Guard(static x => x.Start(), "Start");
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdate() => Run(_update, static b => b.Update(), "Update");
    public void RunFixedUpdate() => Run(_fixed, static b => b.FixedUpdate(), "FixedUpdate");
    public void RunLateUpdate() => Run(_late, static b => b.LateUpdate(), "LateUpdate");

    public int UpdateCount => _update.Count;

    private static void Run(SlotList list, Action<Behaviour> call, string what)
    {
        list.Walking++;
        try
        {
            var items = list.Items;
            int n = items.Count; // behaviours added during the pass wait for the next one
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.Live || !b.Started || b.GameObject.IsPendingDestroy) continue;
                try { call(b); }
                catch (Exception e) { World.Current.ReportException(e, $"{b.GetType().Name}.{what} on \"{b.Name}\""); }
            }
        }
        finally
        {
            list.Walking--;
            if (list.Walking == 0) list.Compact();
        }
    }

    private sealed class SlotList
    {
        private readonly int _slot;
        public readonly List<Behaviour?> Items = new();
        private int _holes;
        public int Walking;

        public SlotList(int slot) => _slot = slot;

        public int Count => Items.Count - _holes;

        public void Add(Behaviour b)
        {
            if (b.ListSlots[_slot] >= 0) return;
            b.ListSlots[_slot] = Items.Count;
            Items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            int i = b.ListSlots[_slot];
            if (i < 0) return;
            Items[i] = null;
            b.ListSlots[_slot] = -1;
            _holes++;
            if (Walking == 0) Compact();
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                Items[w] = b;
                b.ListSlots[_slot] = w;
                w++;
            }
            Items.RemoveRange(w, Items.Count - w);
            _holes = 0;
        }
    }
}
