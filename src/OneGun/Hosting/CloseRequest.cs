using System.Runtime.InteropServices;

namespace OneGun.Hosting;

/// <summary>
/// A request to end the run that comes from outside the frame loop: Ctrl+C (SIGINT) or SIGTERM. The
/// loop sees it at its next frame (or during its wait for one) and ends as a close of the window does:
/// stores closed, the window's place saved, a recording closed intact, exit 0. A second signal while the
/// first is still being served is not caught, so the process ends at once the usual way (a game that
/// hangs can still be stopped).
/// </summary>
public sealed class CloseRequest : IDisposable
{
    private int requested;
    private readonly List<PosixSignalRegistration> registrations = [];

    /// <summary>Whether the run has been asked to end.</summary>
    public bool Requested => Volatile.Read(ref requested) != 0;

    /// <summary>Asks the run to end; true when this was the first request.</summary>
    public bool Request() => Interlocked.Exchange(ref requested, 1) == 0;

    /// <summary>A request that SIGINT and SIGTERM make (where the platform has them).</summary>
    public static CloseRequest OnSignals()
    {
        var close = new CloseRequest();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM])
        {
            try
            {
                close.registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = close.Request()));
            }
            catch (PlatformNotSupportedException)
            {
                // no such signal here: the window's close button still ends the game
            }
        }
        return close;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
