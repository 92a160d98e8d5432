using System.Reflection;
using System.Runtime.CompilerServices;

namespace OneGun.Hosting;

/// <summary>
/// Compiles the game's code on a background thread while the splash shows, so that the first
/// countdown (the first falling weapon, the first physics of a dynamic body, the first tweens) does
/// not stop to compile it on the main thread. Changes nothing the game does: it only compiles, and
/// the runtime still optimises the hot methods later as usual.
/// </summary>
public static class WarmUp
{
    private static Thread? thread;

    /// <summary>Starts the warm-up once per process.</summary>
    public static void Start()
    {
        var t = new Thread(Compile) { IsBackground = true, Name = "OneGun warm-up" };
        if (Interlocked.CompareExchange(ref thread, t, null) is null) t.Start();
    }

    /// <summary>Waits until the warm-up is done. A headless run, which has no splash to hide it
    /// behind, waits before its first frame: compiling on the main thread as each method is first
    /// met costs it more.</summary>
    public static void Wait() => thread?.Join();

    private static void Compile()
    {
        // The game's own code first, then the physics engine it drives.
        Assembly[] assemblies =
        {
            typeof(Game.GameManager).Assembly,
            typeof(Engine.Scene).Assembly,
            typeof(Jitter2.World).Assembly,
        };
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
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
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { /* a method the runtime will not compile ahead: it compiles on first call */ }
    }
}
