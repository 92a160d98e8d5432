/*
 * Times the physics world by itself: the step benchmark calls Physics.Step and DeliverContacts
 * directly instead of stepping the scene, so other frame work is not counted. Setup fills the
 * arena and then runs the measured method 200 times, which brings t to about 4 seconds. Each call
 * moves the player, the bots and stray shots before the physics runs, and the world carries over
 * to the next call. The field-of-view scan only queries that world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Engine;

namespace OneGun.Bench;

/// <summary>
/// One physics step of a full level: a walled 30 × 40 arena with 12 obstacles, the player's
/// controller and 10 bots (kinematic bodies moved through their transforms, as agents do), each with
/// a close-combat trigger box, the round's weapon lying on the floor, and 150 shots in flight.
/// Plus the sniper's field-of-view scan: one overlap sphere and 50 ray casts.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Layer numbers, which the queries turn into masks such as 1 &lt;&lt; Char. The weapon is on
    /// layer 0, outside both masks used by FieldOfViewScan.
    /// </summary>
    private const int Char = 8, Obstacle = 9, Bullet = 10;
    private Scene scene = null!;
    private CharacterController player = null!;
    private readonly List<Transform> bots = new();
    private readonly List<Rigidbody> shots = new();
    private readonly List<Collider> found = new(64);
    private float t;

    /// <summary>
    /// Gives contacts a receiver on the player, bots, weapon and shots, with next to no work of its
    /// own to blur the measured time.
    /// </summary>
    private sealed class Sink : Behaviour
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnCollisionEnter(Collision collision) => Count++;
    }

    private GameObject Box(string name, Vector3 pos, Vector3 size, int layer)
    {
        var go = scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 40f), Obstacle);
        Box("WallN", new Vector3(0f, 1f, 20f), new Vector3(30f, 2f, 0.5f), Obstacle);
        Box("WallS", new Vector3(0f, 1f, -20f), new Vector3(30f, 2f, 0.5f), Obstacle);
        Box("WallE", new Vector3(15f, 1f, 0f), new Vector3(0.5f, 2f, 40f), Obstacle);
        Box("WallW", new Vector3(-15f, 1f, 0f), new Vector3(0.5f, 2f, 40f), Obstacle);
        // The fixed seed starts the shots from the same places and headings on every run.
        var rnd = new Random(7);
        // Four columns by three rows: i = 5 gives column 1 and row 1, so x -3.5 and z 0. The
        // centre height 0.75 is half of 1.5, which stands the box on the floor.
        for (int i = 0; i < 12; i++)
            Box("Obstacle" + i, new Vector3(-10f + (i % 4) * 6.5f, 0.75f, -12f + (i / 4) * 12f), new Vector3(1.5f, 1.5f, 1.5f), Obstacle);

        var p = scene.CreateObject("Player");
        p.Layer = Char;
        p.Transform.Position = new Vector3(0f, 0f, -5f);
        player = p.AddComponent<CharacterController>();
        player.Center = new Vector3(0f, 1f, 0f);
        p.AddComponent<Sink>();
        AddTriggerBox(p);

        for (int i = 0; i < 10; i++)
        {
            var b = scene.CreateObject("Bot" + i);
            b.Layer = Char;
            b.Transform.Position = new Vector3(-12f + i * 2.6f, 0f, 4f + (i % 3) * 3f);
            var cap = b.AddComponent<CapsuleCollider>();
            cap.Center = new Vector3(0f, 1f, 0f);
            b.AddComponent<Rigidbody>().IsKinematic = true;
            b.AddComponent<Sink>();
            AddTriggerBox(b);
            bots.Add(b.Transform);
        }

        var w = Box("Weapon", new Vector3(3f, 1f, 0f), new Vector3(0.4f, 0.3f, 1f), 0);
        w.AddComponent<Rigidbody>();
        w.AddComponent<Sink>();

        for (int i = 0; i < 150; i++)
        {
            var s = scene.CreateObject("Shot" + i);
            s.Layer = Bullet;
            s.Transform.Position = new Vector3(rnd.NextSingle() * 26f - 13f, 1f, rnd.NextSingle() * 36f - 18f);
            var c = s.AddComponent<SphereCollider>();
            c.Radius = 0.05f;
            c.IsTrigger = true;
            var rb = s.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            float a = rnd.NextSingle() * MathF.Tau;
            rb.Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 20f;
            s.AddComponent<Sink>();
            shots.Add(rb);
        }

        for (int i = 0; i < 200; i++) Step(); // warm: weapon at rest, contact sets grown
    }

    private void AddTriggerBox(GameObject owner)
    {
        var tb = scene.CreateObject("CloseCombat", owner.Transform);
        tb.Layer = owner.Layer;
        tb.Transform.LocalPosition = new Vector3(0f, 1f, 0.8f);
        var box = tb.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 0.8f);
        box.IsTrigger = true;
    }

    [Benchmark]
    public void Step()
    {
        t += 0.02f;
        float dt = 0.02f;
        var g = scene.Physics.Gravity;
        player.Move(new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * (5f * dt));
        player.Move(g * dt);
        for (int i = 0; i < bots.Count; i++)
        {
            var bt = bots[i];
            // Neighbouring bots head one radian apart, and each traces a circle of radius 4: speed
            // 4, turning one radian per second.
            float a = t + i;
            bt.Position += new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (4f * dt);
        }
        for (int i = 0; i < shots.Count; i++)
        {
            var tr = shots[i].Transform;
            var pos = tr.Position;
            // Keeps the shots in flight: one near the edge moves to the opposite side at nine
            // tenths of the distance, its velocity untouched. A step covers 0.4 at speed 20, so a
            // shot is caught by about x 14.4, short of the wall's inner face at 14.75; from x 14.2
            // it returns at -12.78.
            if (MathF.Abs(pos.X) > 14f || MathF.Abs(pos.Z) > 19f)
                tr.Position = new Vector3(-pos.X * 0.9f, 1f, -pos.Z * 0.9f);
        }
        scene.Physics.Step(dt);
        scene.Physics.DeliverContacts();
    }

    [Benchmark]
    public int FieldOfViewScan()
    {
        var origin = player.Transform.Position + new Vector3(0f, 1f, 0f);
        int n = scene.Physics.OverlapSphere(origin, 15f, 1 << Char, found);
        int visible = 0;
        for (int i = 0; i < 50; i++)
        {
            var target = bots[i % bots.Count].Position + new Vector3(0f, 1f, 0f);
            var d = target - origin;
            float len = d.Length();
            // The ray is exactly as long as the distance to the bot, so a box behind the bot does
            // not hide it, and the mask keeps characters and shots from blocking the view. With
            // ten bots and 50 rays each bot is tested five times, so six bots in clear view give
            // 30.
            if (!scene.Physics.Raycast(origin, d / len, len, 1 << Obstacle, out _)) visible++;
        }
        return n + visible;
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
