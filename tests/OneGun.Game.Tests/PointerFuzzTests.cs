using System.Numerics;
using System.Text;
using OneGun.Engine;
using Xunit.Abstractions;

namespace OneGun.Game.Tests;

/// <summary>
/// Random fingers on the real scene, from every state a player can reach: presses, drags, releases
/// and taps anywhere on the screen and beyond it, held for random lengths. After every frame the
/// game must stand: no exception, a known state, gold never below 0 (in play and in the store), every
/// character and the weapon at a finite place. Every sequence has its own seed, printed on failure
/// with the steps that led there. <c>ONEGUN_FUZZ_SEQUENCES</c> sets how many (default 300 in all).
/// </summary>
public sealed class PointerFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Where a sequence may start, and how a fresh game gets there from the menu. A new screen (such as a
    /// settings panel) takes one more line here; every start gets the same share of sequences.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Action<TestHost> Reach)> Starts =
    [
        ("menu", _ => { }),
        ("shop", h => { h.PressInMenu(onShopButton: true); h.Step(); }),
        ("countdown", h => { h.PressInMenu(); h.Step(); }),
        ("play", h => h.StartRound()),
        ("round complete", h => { h.StartRound(); h.GM.gameStateController.ChangeState(); }),
        ("level won", h => { h.StartRound(); h.Player.killCount = 2; h.EndLevel(won: true); }),
        ("level failed", h => { h.StartRound(); h.EndLevel(won: false); }),
        ("graphics panel", h =>
        {
            var panel = h.Scene.FindObjectOfType<GraphicsPanel>()!;
            var gear = h.CentreOf(panel.gear);
            h.Tap(gear.X, gear.Y);
            Assert.True(panel.IsOpen);
        }),
        ("paused", h => { h.StartRound(); h.Scene.FindObjectOfType<PauseMenu>()!.Pause(); Assert.True(h.Scene.Paused); }),
    ];

    public static TheoryData<string> StartNames()
    {
        var d = new TheoryData<string>();
        foreach (var s in Starts) d.Add(s.Name);
        return d;
    }

    private static int Sequences =>
        int.TryParse(Environment.GetEnvironmentVariable("ONEGUN_FUZZ_SEQUENCES"), out int n) && n > 0 ? n : 300;

    /// <summary>Pointer events per sequence, each followed by 1 to 30 frames.</summary>
    private const int EventsPerSequence = 24;

    [Theory]
    [MemberData(nameof(StartNames))]
    public void Random_pointer_sequences_never_break_the_game(string start)
    {
        var reach = Starts.Single(s => s.Name == start).Reach;
        int count = Math.Max(1, Sequences / Starts.Count);
        int startIndex = Starts.Select(s => s.Name).ToList().IndexOf(start);
        int frames = 0;
        var seen = new HashSet<int>();
        for (int k = 0; k < count; k++)
        {
            int seed = startIndex * 100_000 + k;
            frames += RunSequence(reach, start, seed, seen);
        }
        output.WriteLine($"{start}: {count} sequences, {frames} frames, states seen: {string.Join(", ", seen.Order())}");
    }

    private static int RunSequence(Action<TestHost> reach, string start, int seed, HashSet<int> seen)
    {
        var random = new Random(seed);
        var store = new MemorySettingsStore();
        // Enough gold for the shop to sell something, and now and then a level where 2 × L + 2 overflows.
        store.SetInt("Cash", random.Next(4) == 0 ? int.MaxValue - 5 : random.Next(0, 2000));
        if (random.Next(5) == 0) store.SetInt("Level", int.MaxValue - random.Next(2));
        var log = new StringBuilder();
        int frames = 0;
        using var host = new TestHost(store, seed: seed).ToMenu();
        try
        {
            reach(host);
            Check(host, store);
            var screen = new Vector2(host.Scene.Screen.Width, host.Scene.Screen.Height);
            for (int e = 0; e < EventsPerSequence; e++)
            {
                var at = RandomPoint(random, screen);
                switch (random.Next(5))
                {
                    case 0: log.Append($"press {at}; "); host.Press(at.X, at.Y); break;
                    case 1: log.Append($"drag {at}; "); host.DragTo(at.X, at.Y); break;
                    case 2: log.Append("release; "); host.Release(); break;
                    case 3: log.Append($"tap {at}; "); host.Tap(at.X, at.Y); break;
                    default:
                        float secs = random.Next(1, 90) / 60f;
                        log.Append($"glide {at} {secs:0.00}s; ");
                        host.Host.DragTo(at.X, at.Y, secs);
                        break;
                }
                Check(host, store);
                int hold = random.Next(1, 31);
                for (int f = 0; f < hold; f++)
                {
                    host.Step();
                    Check(host, store);
                    seen.Add(host.State);
                }
                frames += hold;
            }
        }
        catch (Exception ex)
        {
            throw new Xunit.Sdk.XunitException($"start '{start}', seed {seed}, after: {log}\n{ex}");
        }
        return frames;
    }

    /// <summary>Mostly on the screen, sometimes just off it, now and then very far away.</summary>
    private static Vector2 RandomPoint(Random r, Vector2 screen) => r.Next(20) switch
    {
        0 => new Vector2((float)(r.NextDouble() - 0.5) * 2e6f, (float)(r.NextDouble() - 0.5) * 2e6f),
        1 or 2 => new Vector2(r.Next(-300, (int)screen.X + 300), r.Next(-300, (int)screen.Y + 300)),
        _ => new Vector2(r.Next(0, (int)screen.X), r.Next(0, (int)screen.Y)),
    };

    private static void Check(TestHost host, MemorySettingsStore store)
    {
        var gm = host.GM;
        int state = gm.gameStateController.state;
        Assert.InRange(state, States.LOAD_STATE, States.SHOP_STATE);
        Assert.True(gm.cash >= 0, $"cash {gm.cash}");
        Assert.True(store.GetInt("Cash") >= 0, $"stored cash {store.GetInt("Cash")}");
        Assert.True(store.GetInt("Level") >= 0, $"stored level {store.GetInt("Level")}");
        AssertFinite("player", gm.player.Position);
        foreach (var bot in gm.botManager.currentBots)
            if (!bot.GameObject.IsDestroyed) AssertFinite(bot.GameObject.Name, bot.Position);
        if (gm.weaponManager.activeWeapon is { } weapon && !weapon.GameObject.IsDestroyed) AssertFinite("weapon", weapon.Position);
        var mixer = host.Scene.Mixer;
        foreach (float v in (ReadOnlySpan<float>)[mixer.Master, mixer.Music, mixer.Effects])
            Assert.InRange(v, 0f, 1f);
        if (host.Scene.MainCamera is { } cam) AssertFinite("camera", cam.GameObject.Transform.Position);
    }

    private static void AssertFinite(string what, Vector3 p) =>
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what} at {p}");
}
