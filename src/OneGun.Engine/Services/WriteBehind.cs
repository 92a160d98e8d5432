namespace OneGun.Engine;

/// <summary>
/// Runs a file's writes one after another on a thread of its own, so that the frame that asks for a
/// write never waits for the disk (opening, appending, flushing: milliseconds each, more the first
/// time). <see cref="Flush"/> waits until every write asked for so far has run; after
/// <see cref="Dispose"/> (the end of the run, nothing left waiting) a write runs at once on the caller.
/// </summary>
public sealed class WriteBehind : IDisposable
{
    private readonly string threadName;
    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private Thread? thread;
    private bool running, closed;

    public WriteBehind(string threadName) => this.threadName = threadName;

    /// <summary>Queues <paramref name="write"/> behind the writes before it.</summary>
    public void Post(Action write)
    {
        lock (gate)
        {
            if (!closed)
            {
                queue.Enqueue(write);
                if (thread is null)
                {
                    thread = new Thread(Run) { IsBackground = true, Name = threadName };
                    thread.Start();
                }
                Monitor.PulseAll(gate);
                return;
            }
        }
        write();
    }

    /// <summary>Waits until every write posted so far has run.</summary>
    public void Flush()
    {
        lock (gate)
            while (queue.Count > 0 || running) Monitor.Wait(gate);
    }

    /// <summary>Runs what is still queued and stops the thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            while (queue.Count > 0 || running) Monitor.Wait(gate);
            closed = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                while (queue.Count == 0 && !closed) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                write = queue.Dequeue();
                running = true;
            }
            try { write(); }
            finally
            {
                lock (gate)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
