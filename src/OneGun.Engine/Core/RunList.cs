using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The behaviours one of the frame's hooks runs, in the order they were added to the scene, with a
/// bit each for whether it is switched on (enabled, on an active object): a run visits only those
/// whose bit is set, so a switched-off object's behaviours (the pool's shots and effects waiting for
/// their turn) cost the frame nothing, and switching one on or off is setting a bit.
/// </summary>
/// <remarks>
/// A hook may switch behaviours on and off while the list is being run; the run reads the bits as
/// it goes, so it gives what a run over every behaviour checking each one's switch would: one
/// switched on further down runs this frame, one switched on above the current place does not, and
/// none is skipped or run twice. Places only change when destroyed behaviours are dropped, between runs.
/// </remarks>
internal sealed class RunList
{
    private Behaviour[] items = new Behaviour[64];
    private ulong[] on = new ulong[1];
    private int count;
    private readonly int hook;

    /// <param name="hook">Which of a behaviour's places this list keeps (0 every frame, 1 after every frame, 2 physics step).</param>
    public RunList(int hook) => this.hook = hook;

    public int Count => count;

    public Behaviour this[int index] => items[index];

    /// <summary>Adds a behaviour at the end, switched off.</summary>
    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        if ((count >> 6) >= on.Length) Array.Resize(ref on, on.Length * 2);
        items[count] = b;
        Place(b) = count;
        count++;
    }

    public void Switch(Behaviour b, bool value)
    {
        int i = Place(b);
        if ((uint)i >= (uint)count || !ReferenceEquals(items[i], b)) return;
        if (value) on[i >> 6] |= 1UL << i;
        else on[i >> 6] &= ~(1UL << i);
    }

    /// <summary>The place of the first switched-on behaviour at or after <paramref name="from"/>, or −1.</summary>
    /// <remarks>Bits at and past <see cref="Count"/> are never set (a switch checks the place, dropping
    /// clears the old places), so the first set bit found is a behaviour's.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int NextOn(int from)
    {
        var words = on;
        int w = from >> 6;
        if ((uint)w >= (uint)words.Length) return -1;
        ulong bits = words[w] & (~0UL << (from & 63));
        while (bits == 0)
        {
            if (++w >= words.Length || (w << 6) >= count) return -1;
            bits = words[w];
        }
        return (w << 6) + BitOperations.TrailingZeroCount(bits);
    }

    /// <summary>Drops destroyed behaviours (between runs), keeping the others' order and switches.</summary>
    public void RemoveDestroyed()
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            bool isOn = (on[i >> 6] & (1UL << i)) != 0;
            on[i >> 6] &= ~(1UL << i);
            if (b.IsDestroyed) continue;
            items[n] = b;
            Place(b) = n;
            if (isOn) on[n >> 6] |= 1UL << n;
            n++;
        }
        Array.Clear(items, n, count - n);
        count = n;
    }

    private ref int Place(Behaviour b)
    {
        if (hook == 0) return ref b.updatePlace;
        if (hook == 1) return ref b.latePlace;
        return ref b.fixedPlace;
    }
}
