using BenchmarkDotNet.Attributes;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One play frame as a paced window meets it: between two frames the rest of a 1/60 s (drawing,
/// the driver, other programs) has pushed the game's data out of the caches. Before each measured
/// frame of <see cref="ColdFrame"/> a buffer larger than the last-level cache is written through;
/// <see cref="LoneFrame"/> is the same frame measured alone right after the frame before it, with
/// only the harness's own work between measurements (which already cools the caches; the hot frame
/// run back to back is <see cref="GameFrameBenchmarks.PlayFrame"/>). Ten bots, a bot armed and
/// hunting, the player dragging; one frame per measurement, so both carry the same timer cost.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[InvocationCount(1, unrollFactor: 1)]
[IterationCount(400)]
[WarmupCount(40)]
public class ColdFrameBenchmarks
{
    /// <summary>Larger than this machine's last-level cache many times over.</summary>
    private const int FlushBytes = 256 << 20;

    private HeadlessHost host = null!;
    private byte[] flush = null!;
    private float angle;
    private int sink;

    [GlobalSetup]
    public void Setup()
    {
        flush = GC.AllocateUninitializedArray<byte>(FlushBytes, pinned: true);
        host = PlayRound.Start(seed: 3);
        // A window's frame: what only the picture needs (the health bars' turn to the camera) is done too.
        host.Scene.IsDrawn = true;
        PlayRound.ArmABot(host, GameManager.INSTANCE!);
        host.Press(540f, 900f);
        for (int i = 0; i < 600; i++) Drag();
    }

    [IterationSetup(Target = nameof(LoneFrame))]
    public void FrameBefore() => Drag();

    [IterationSetup(Target = nameof(ColdFrame))]
    public void FrameBeforeThenFlush()
    {
        Drag();
        // One write per cache line: the lines are dirtied, so the game's must leave every level.
        var b = flush;
        for (int i = 0; i < b.Length; i += 64) b[i] = (byte)(b[i] + 1);
        sink += b[sink & 4095];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { PlayRound.CheckStillInPlayOwned(GameManager.INSTANCE!); }
        finally { host.Dispose(); }
    }

    private void Drag()
    {
        angle += 0.02f;
        host.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
    }

    /// <summary>One frame measured alone, right after the frame before it.</summary>
    [Benchmark(Baseline = true)]
    public void LoneFrame() => Drag();

    /// <summary>One frame after the caches were flushed.</summary>
    [Benchmark]
    public void ColdFrame() => Drag();
}
