using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The pairs touching in one step, as keys of two collider ids (never 0: the higher id, in the low
/// half, is at least 1). Open addressing with linear probing in a power-of-two table kept at most
/// half full; emptied by wiping only the slots used. Every pair of a crowd asks it once or twice per
/// step, so it has to be cheap.
/// </summary>
internal sealed class ContactKeys
{
    private ulong[] slots = new ulong[1024];
    private int[] used = new int[512];
    private int count;
    private int shift = 64 - 10;

    public int Count => count;

    private int SlotOf(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> shift);

    public bool Contains(ulong key)
    {
        int mask = slots.Length - 1;
        for (int s = SlotOf(key); ; s = (s + 1) & mask)
        {
            ulong k = slots[s];
            if (k == key) return true;
            if (k == 0UL) return false;
        }
    }

    public void Add(ulong key)
    {
        if (2 * (count + 1) > slots.Length) Grow();
        int mask = slots.Length - 1;
        for (int s = SlotOf(key); ; s = (s + 1) & mask)
        {
            ulong k = slots[s];
            if (k == key) return;
            if (k != 0UL) continue;
            slots[s] = key;
            used[count++] = s;
            return;
        }
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) slots[used[i]] = 0UL;
        count = 0;
    }

    private void Grow()
    {
        var old = slots;
        int oldCount = count;
        var keys = new ulong[oldCount];
        for (int i = 0; i < oldCount; i++) keys[i] = old[used[i]];
        slots = new ulong[old.Length * 2];
        used = new int[slots.Length / 2];
        shift = 64 - BitOperations.Log2((uint)slots.Length);
        count = 0;
        for (int i = 0; i < oldCount; i++) Add(keys[i]);
    }
}
