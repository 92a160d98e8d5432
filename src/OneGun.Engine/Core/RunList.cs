namespace OneGun.Engine;

/// <summary>
/// The behaviours one of the frame's hooks runs: only the enabled ones on active objects, in the
/// order they were added to the scene. A switched-off object's behaviours (the pool's shots and
/// effects waiting for their turn) leave the list, so a frame does not visit them.
/// </summary>
/// <remarks>
/// A hook may switch behaviours on and off while the list is being run; <see cref="Cursor"/> keeps
/// the place, so the run goes on as it would over every behaviour checking each one's switch: one
/// switched on further down runs this frame, one switched on above the place does not, and none is
/// skipped or run twice.
/// </remarks>
internal sealed class RunList
{
    private Behaviour[] items = new Behaviour[64];
    private int count;

    /// <summary>The place of the behaviour being run (−1 between runs).</summary>
    public int Cursor = -1;

    public int Count => count;

    public Behaviour this[int index] => items[index];

    public void Add(Behaviour b)
    {
        int at = Place(b.order);
        if (at < count && ReferenceEquals(items[at], b)) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        Array.Copy(items, at, items, at + 1, count - at);
        items[at] = b;
        count++;
        if (Cursor >= 0 && at <= Cursor) Cursor++;
    }

    public void Remove(Behaviour b)
    {
        int at = Place(b.order);
        if (at >= count || !ReferenceEquals(items[at], b)) return;
        count--;
        Array.Copy(items, at + 1, items, at, count - at);
        items[count] = null!;
        if (Cursor >= 0 && at <= Cursor) Cursor--;
    }

    /// <summary>Drops destroyed behaviours (between runs).</summary>
    public void RemoveDestroyed()
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (!items[i].IsDestroyed) items[n++] = items[i];
        Array.Clear(items, n, count - n);
        count = n;
    }

    // The first place whose behaviour was added at or after `order`.
    private int Place(long order)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].order < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
