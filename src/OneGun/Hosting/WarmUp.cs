using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace OneGun.Hosting;

/// <summary>
/// Compiles the game's code in the background from process start, while the splash shows, so that
/// the first countdown (the first falling weapon, the first physics of a dynamic body, the first
/// tweens) does not stop to compile it on the main thread. Changes nothing the game does: it only
/// compiles, and the runtime still optimises the hot methods later as usual.
/// </summary>
public static class WarmUp
{
    private static Thread[]? threads;

    /// <summary>Starts the warm-up once per process: one thread for each of the game, the engine and
    /// the physics library.</summary>
    public static void Start()
    {
        // A natively compiled program has nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        Assembly[] assemblies =
        {
            typeof(Game.GameManager).Assembly,
            typeof(Engine.Scene).Assembly,
            typeof(Jitter2.World).Assembly,
        };
        var started = assemblies
            .Select(a => new Thread(() => Compile(a)) { IsBackground = true, Name = "OneGun warm-up " + a.GetName().Name })
            .ToArray();
        if (Interlocked.CompareExchange(ref threads, started, null) is not null) return;
        foreach (var t in started) t.Start();
    }

    /// <summary>Waits until the warm-up is done. A headless run has no splash to hide it behind and
    /// waits before its first frame, so that its frames, like a window's after the splash, never stop
    /// to compile.</summary>
    public static void Wait()
    {
        foreach (var t in threads ?? Array.Empty<Thread>()) t.Join();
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
