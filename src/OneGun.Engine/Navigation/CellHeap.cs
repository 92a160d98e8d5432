namespace OneGun.Engine;

/// <summary>
/// The open list of the grid's path search: cells keyed by their estimated path length through them,
/// cheapest first. A binary min-heap in one array that grows by doubling and is emptied, not cleared,
/// between searches; of equal keys, which comes out first follows from the order of pushes alone, so a
/// search opens its cells in the same order every run.
/// </summary>
internal sealed class CellHeap
{
    private struct HeapNode { public float F; public int Cell; }

    private HeapNode[] heap;
    private int heapCount;

    public CellHeap(int capacity) => heap = new HeapNode[capacity];

    /// <summary>Number of cells waiting.</summary>
    public int Count => heapCount;

    /// <summary>Empties the heap, keeping its room.</summary>
    public void Clear() => heapCount = 0;

    /// <summary>Adds <paramref name="cell"/> with key <paramref name="f"/>.</summary>
    public void Push(float f, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapNode { F = f, Cell = cell };
    }

    /// <summary>Takes out the cell with the smallest key; the heap must not be empty.</summary>
    public int Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heap[r].F < heap[l].F ? r : l;
            if (heap[m].F >= last.F) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top.Cell;
    }
}
