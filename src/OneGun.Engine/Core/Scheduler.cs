namespace OneGun.Engine;

/// <summary>Delayed and repeating calls of behaviours' methods by name, due in game time.</summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action Method;
        public long DueTicks;
        public long IntervalTicks; // 0 = once
        public long Order;
        public bool Cancelled;
    }

    private readonly GameTime time;
    private readonly List<Entry> entries = new(64);
    private long nextOrder;
    private bool running;

    internal Scheduler(GameTime time) => this.time = time;

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Behaviour owner, string name, float delay, float rate)
    {
        if (owner.IsDestroyed) return;
        var method = owner.ResolveCall(name);
        long due = time.Ticks + Math.Max(0, GameTime.ToTicks(delay));
        // A call scheduled by a running call (with no delay) waits for the next frame, so calls that
        // schedule each other cannot hold a frame forever.
        if (running) due = Math.Max(due, time.Ticks + 1);
        entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Method = method,
            DueTicks = due,
            IntervalTicks = rate > 0f ? Math.Max(1, GameTime.ToTicks(rate)) : 0,
            Order = nextOrder++,
        });
    }

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    internal void Cancel(Behaviour owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
        }
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Cancels the calls of every behaviour on <paramref name="go"/> and below it.</summary>
    internal void CancelObjectTree(GameObject go)
    {
        if (entries.Count == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.Cancelled) continue;
            for (var t = e.Owner.GameObject.Transform; t is not null; t = t.Parent)
                if (t.GameObject == go) { e.Cancelled = true; break; }
        }
    }

    /// <summary>Runs every call that is due, earliest first (ties in the order they were scheduled).
    /// A repeating call that fell behind runs once per missed interval.</summary>
    internal void RunDue()
    {
        if (running) return;
        running = true;
        try
        {
            long now = time.Ticks;
            while (true)
            {
                int best = -1;
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    if (e.Cancelled || e.DueTicks > now) continue;
                    if (best < 0 || e.DueTicks < entries[best].DueTicks ||
                        (e.DueTicks == entries[best].DueTicks && e.Order < entries[best].Order)) best = i;
                }
                if (best < 0) break;
                var entry = entries[best];
                if (entry.IntervalTicks > 0)
                {
                    entry.DueTicks += entry.IntervalTicks;
                    entry.Order = nextOrder++;
                    entries[best] = entry;
                }
                else
                {
                    entry.Cancelled = true;
                    entries[best] = entry;
                }
                if (!entry.Owner.IsDestroyed) entry.Method();
            }
        }
        finally
        {
            running = false;
            entries.RemoveAll(static e => e.Cancelled || e.Owner.IsDestroyed);
        }
    }
}
