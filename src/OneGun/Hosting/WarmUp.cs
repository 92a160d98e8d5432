using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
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
/// <remarks>
/// The precompiled build leaves out a few methods (it will not build in vector maths whose calling
/// convention may change between runtimes, such as <c>Vector3.Lerp</c> and a vector turned by a
/// rotation). Compiled on first use, such a method would run unoptimised until it had been called a
/// thousand times and the runtime's one background compiler had reached it in its queue: the frequent
/// ones (a transform's refresh, a figure's pose mixing, a ray against a shape) are marked
/// <c>AggressiveOptimization</c>, so that the compile pass or a rehearsal compiles them optimised,
/// once, off the main thread.
/// </remarks>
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
    private static long longestTicks;

    /// <summary>Starts the warm-up once per process. A window (<paramref name="compileAll"/>: the player may
    /// open any panel) plays the rehearsals behind its splash and then compiles the rest of the code;
    /// nobody waits for that. A headless run, which has no splash and waits, warms up in a fraction of
    /// the time: a box and a ball dropped on a floor (the physics library's contact and solver code,
    /// which is compiled on first use, and the generic code over its structs) and the methods of the
    /// game and the engine that could not be precompiled, split between two threads; it plays its
    /// splash meanwhile and waits for them as the splash ends.</summary>
    public static void Start(bool compileAll)
    {
        // A natively compiled program has nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        var work = compileAll
            ? Rehearsals.Select(r => Worker("OneGun rehearsal " + r.Level, () => Rehearse(r.Level, r.Seed, r.Seconds))).ToArray()
            : Enumerable.Range(0, CompileParts).Select(part => Worker("OneGun warm-up " + part, () => CompileGame(part, CompileParts)))
                .Prepend(Worker("OneGun warm-up drop", () => Drop())).ToArray();
        if (Interlocked.CompareExchange(ref threads, work, null) is not null) return;
        foreach (var t in work) t.Start();
        if (!compileAll) return;
        new Thread(() =>
        {
            foreach (var t in work) t.Join();
            foreach (var a in new[] { typeof(GameManager).Assembly, typeof(Scene).Assembly, typeof(Jitter2.World).Assembly }) Compile(a, 0, 1);
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "OneGun warm-up" }.Start();
    }

    /// <summary>Threads the headless warm-up compiles the game's and the engine's methods on.</summary>
    private const int CompileParts = 2;

    internal static void CompileGame(int part, int parts)
    {
        if (part == parts - 1) LibraryLoops();
        Compile(typeof(GameManager).Assembly, part, parts);
        Compile(typeof(Scene).Assembly, part, parts);
    }

    /// <summary>A warm-up thread: whatever stops its work, the real game runs as it would have; the
    /// longest one's wall time is kept for <see cref="LongestMs"/>.</summary>
    private static Thread Worker(string name, Action work) => new(() =>
    {
        long start = Stopwatch.GetTimestamp();
        try { work(); }
        catch (Exception) { /* only warms the code up */ }
        finally
        {
            long took = Stopwatch.GetTimestamp() - start;
            long seen;
            while ((seen = Interlocked.Read(ref longestTicks)) < took && Interlocked.CompareExchange(ref longestTicks, took, seen) != seen) { }
        }
    }) { IsBackground = true, Name = name };

    /// <summary>Waits until the warm-up threads are done. A headless run's splash is over in a few
    /// milliseconds, too soon to hide them behind, so it waits as the splash ends, so that its play,
    /// like a window's after the splash, never stops to compile.</summary>
    public static void Wait()
    {
        foreach (var t in threads ?? Array.Empty<Thread>()) t.Join();
    }

    /// <summary>Wall time the longest warm-up thread took, in milliseconds (0 until one ended).</summary>
    public static double LongestMs => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref longestTicks)).TotalMilliseconds;

    /// <summary>Plays a throwaway game headless with the autopilot for <paramref name="seconds"/> of game time.</summary>
    private static void Rehearse(int level, int seed, float seconds)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, level);
        using var host = new HeadlessHost(new HostOptions { Seed = seed, Settings = settings, Driver = new Autopilot(seed) });
        host.RunFor(seconds);
    }

    /// <summary>Drops a box and a ball on a floor in a scene of its own and steps it until both lie
    /// still: they fall, meet the floor (a box on a box, a sphere on a box), bounce and come to rest, as
    /// the weapon does when a round starts. Returns the scene's last state for a test to look at.</summary>
    internal static (Vector3 Box, Vector3 Ball, bool Resting) Drop()
    {
        using var scene = new Scene();
        var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20f, 1f, 20f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var box = scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var boxBody = box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 1f);
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0.8f, 2f, 0.2f);
        var ballBody = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        for (int i = 0; i < DropFrames; i++) scene.Step(HeadlessHost.FrameTime, default);
        Maths(box.Transform.Rotation);
        return (box.Transform.Position, ball.Transform.Position, boxBody.Velocity.Length() < 0.05f && ballBody.Velocity.Length() < 0.05f);
    }

    /// <summary>Frames the drop is stepped: two seconds, enough to land and lie still.</summary>
    internal const int DropFrames = 120;

    private static Vector3 sink;

    /// <summary>The rotation maths a figure's pose uses, called through delegates so that the library's
    /// own methods (not copies inlined here) are compiled: the standard library ships some of them
    /// uncompiled.</summary>
    private static void Maths(Quaternion q)
    {
        Func<Vector3, Quaternion, Vector3> rotate = Vector3.Transform;
        Func<Vector3, float, Quaternion> axisAngle = Quaternion.CreateFromAxisAngle;
        Func<float, float, float, Quaternion> yawPitchRoll = Quaternion.CreateFromYawPitchRoll;
        Func<Quaternion, Quaternion, float, Quaternion> slerp = Quaternion.Slerp;
        Func<Quaternion, Matrix4x4> matrix = Matrix4x4.CreateFromQuaternion;
        Func<Matrix4x4, Quaternion> fromMatrix = Quaternion.CreateFromRotationMatrix;
        Func<Vector3, Matrix4x4, Vector3> point = Vector3.Transform, normal = Vector3.TransformNormal;
        var turned = slerp(axisAngle(Vector3.UnitY, 0.7f), yawPitchRoll(0.1f, 0.2f, 0.3f), 0.5f) * fromMatrix(matrix(q));
        sink = rotate(Vector3.UnitZ, Quaternion.Normalize(Quaternion.Inverse(turned))) + point(Vector3.One, matrix(turned)) + normal(Vector3.UnitX, matrix(q));
    }

    /// <summary>The standard library's code that the game calls every frame but that the library ships
    /// uncompiled (the sine and cosine of a turn made from Euler angles, as a figure's joints are; the
    /// sort of the contact search's bounds), run a little over the thousand calls after which the
    /// runtime optimises a method: called from the first frames on, it would run unoptimised until the
    /// runtime's one background compiler, by then busy with the game's own methods, reached it.</summary>
    private static void LibraryLoops()
    {
        const int Calls = 1100;
        Func<float, float, float, Quaternion> yawPitchRoll = Quaternion.CreateFromYawPitchRoll;
        var sum = Quaternion.Identity;
        for (int i = 0; i < Calls; i++) sum += yawPitchRoll(i * 0.001f, 0.2f, 0.3f);
        var keys = new float[12];
        var items = new int[12];
        for (int i = 0; i < Calls; i++)
        {
            for (int k = 0; k < keys.Length; k++) { keys[k] = (k * 7 + i) % 12; items[k] = k; }
            Array.Sort(keys, items, 0, keys.Length);
        }
        sink += new Vector3(sum.X, sum.Y, sum.Z + keys[0]);
    }

    // A trimmed build warms what the trimmer kept: whatever it took away is never called either.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "warms only the types and methods the build kept")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "warms only the types and methods the build kept")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "warms only the types and methods the build kept")]
    private static void Compile(Assembly assembly, int part, int parts)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        // every parts-th type, from the part-th: threads sharing an assembly compile different types
        for (int i = part; i < types.Length; i += parts)
        {
            var type = types[i];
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
