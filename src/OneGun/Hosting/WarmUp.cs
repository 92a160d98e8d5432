using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>
/// Gets the game's code compiled in the background from process start, while the splash shows, so
/// that the first countdown, the first falling weapon, the first pickup, shots and deaths do not
/// stop to compile on the main thread. Two kinds of work run side by side: rehearsals, throwaway
/// games played by the autopilot headless on threads of their own (they run the very code a round
/// runs, generic instantiations included, which no list of methods can name ahead), and a pass
/// that compiles every other method of the game, the engine and the physics library. Changes
/// nothing the game does: a rehearsal has its own scene, random numbers, settings in memory and no
/// output, and each thread has its own game (<see cref="GameManager.INSTANCE"/> is per thread).
/// </summary>
public static class WarmUp
{
    /// <summary>The rehearsals: level (which sets the roster), seed and seconds of game time. A low
    /// level with the weapon near the spawn gets the player armed and shooting early; the level with
    /// the most bots and a short round covers the crowds, a bot armed, deaths and the round's end.</summary>
    private static readonly (int Level, int Seed, float Seconds)[] Rehearsals =
    {
        (0, 1, 12f),
        (7, 5, 12f),
        (3, 2, 12f),
    };

    private static Thread[]? threads;
    private static long rehearsedTicks;

    /// <summary>Starts the warm-up once per process. With <paramref name="compileAll"/> (a window,
    /// where the player may open any panel), the rest of the code is compiled once the rehearsals
    /// are over; nobody waits for that.</summary>
    public static void Start(bool compileAll)
    {
        // A natively compiled program has nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        var rehearsals = Rehearsals.Select(r => new Thread(() => Rehearse(r.Level, r.Seed, r.Seconds))
        {
            IsBackground = true,
            Name = "OneGun rehearsal " + r.Level,
        }).ToArray();
        if (Interlocked.CompareExchange(ref threads, rehearsals, null) is not null) return;
        foreach (var t in rehearsals) t.Start();
        if (!compileAll) return;
        new Thread(() =>
        {
            foreach (var t in rehearsals) t.Join();
            foreach (var a in new[] { typeof(GameManager).Assembly, typeof(Scene).Assembly, typeof(Jitter2.World).Assembly }) Compile(a);
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "OneGun warm-up" }.Start();
    }

    /// <summary>Waits until the rehearsals are over. A headless run has no splash to hide them
    /// behind and waits before its first frame, so that its frames, like a window's after the splash,
    /// never stop to compile.</summary>
    public static void Wait()
    {
        foreach (var t in threads ?? Array.Empty<Thread>()) t.Join();
    }

    /// <summary>Wall time the longest rehearsal took, in milliseconds (0 until one ended).</summary>
    public static double RehearsedMs => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref rehearsedTicks)).TotalMilliseconds;

    /// <summary>Plays a throwaway game headless with the autopilot for <paramref name="seconds"/> of game time.</summary>
    private static void Rehearse(int level, int seed, float seconds)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            var settings = new MemorySettingsStore();
            settings.SetInt(Utils.LEVEL_STRING, level);
            using var host = new HeadlessHost(new HostOptions { Seed = seed, Settings = settings, Driver = new Autopilot(seed) });
            host.RunFor(seconds);
        }
        catch (Exception)
        {
            // A rehearsal only warms the code up: whatever stops it, the real game runs as it would have.
        }
        finally
        {
            long took = Stopwatch.GetTimestamp() - start;
            long seen;
            while ((seen = Interlocked.Read(ref rehearsedTicks)) < took && Interlocked.CompareExchange(ref rehearsedTicks, took, seen) != seen) { }
        }
    }

    // A trimmed build warms what the trimmer kept: whatever it took away is never called either.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "warms only the types and methods the build kept")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "warms only the types and methods the build kept")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "warms only the types and methods the build kept")]
    private static void Compile(Assembly assembly)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(All))
                Prepare(method);
            foreach (var ctor in type.GetConstructors(All))
                Prepare(ctor);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "reads only whether a kept method has a body")]
    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { /* a method the runtime will not compile ahead: it compiles on first call */ }
    }
}
