using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Bench;

/// <summary>
/// One play frame with 10 bots deciding and walking: the weapon still free, lying on the arena in
/// the physics library where nobody can pick it up (they race for it or flee), or held by a bot
/// (it hunts, the others flee and decide again on arrival). Nobody can die and the round does not
/// run out, so every measured frame is a play frame; clean-up checks the weapon is as named.
/// </summary>
[MemoryDiagnoser]
public class BotFrameBenchmarks
{
    private HeadlessHost host = null!;
    private int rosterSize;

    [Params(false, true)]
    public bool armed;

    [GlobalSetup]
    public void Setup()
    {
        host = PlayRound.Start(seed: 5, inMenu: armed ? null : gm => PlayRound.KeepWeaponFree(gm));
        var gm = GameManager.INSTANCE!;
        if (armed) PlayRound.ArmABot(host, gm);
        for (int i = 0; i < 600; i++) host.Step(); // past the first decisions and paths
        rosterSize = gm.botManager.currentBots.Count;
        if (rosterSize != 10) throw new InvalidOperationException($"{rosterSize} bots in play, not 10");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            var gm = GameManager.INSTANCE!;
            PlayRound.CheckStillInPlay(gm, rosterSize);
            if (!armed) PlayRound.CheckWeaponFree(gm);
            else if (gm.weaponOwner is null) throw new InvalidOperationException("no bot held the weapon while measured");
        }
        finally { host.Dispose(); }
    }

    /// <summary>One 1/60 s frame of play.</summary>
    [Benchmark]
    public void BotsFrame() => host.Step();
}
