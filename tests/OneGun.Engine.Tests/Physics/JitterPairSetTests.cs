using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Physics;

/// <summary>
/// Jitter2's potential-pair set is kept small through its internals: the test notices a Jitter2 that
/// no longer has them, and a rehash that loses pairs (bodies would fall through what they rest on).
/// </summary>
public sealed class JitterPairSetTests
{
    private const float Frame = 1f / 60f;

    private static Rigidbody Drop(Scene s, string name, Vector3 at)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        go.AddComponent<ContactLog>();
        return go.AddComponent<Rigidbody>();
    }

    private static void Run(Scene s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Step(Frame, default);
    }

    private static (int TotalSize, int Count) Set(Scene s) => s.Physics.JitterWorld!.DynamicTree.HashSetInfo;

    /// <summary>The pairs in the set's slots, as Jitter2 enumerates them.</summary>
    private static int PairsInSlots(Scene s)
    {
        int n = 0;
        foreach (var _ in (System.Collections.IEnumerable)JitterPairSet.Of(s.Physics.JitterWorld!)!) n++;
        return n;
    }

    private static void AssertRestsOnTheFloor(Rigidbody rb)
    {
        Assert.InRange(rb.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.GameObject.Name} still moving at {rb.Velocity}");
    }

    [Fact]
    public void TheSetStaysSmallGrowsForACrowdAndShrinksBackWithoutLosingAPair()
    {
        Assert.True(JitterPairSet.Available,
            "this Jitter2 has no DynamicTree.potentialPairs with a PairHashSet.Resize(int): JitterPairSet needs redoing for it");

        using var s = new Scene();
        var floor = s.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var first = Drop(s, "First", new Vector3(-15f, 2f, -15f));
        Run(s, 2);
        Assert.Equal(JitterPairSet.Slots, Set(s).TotalSize);

        // Boxes side by side, their fattened bounds overlapping their neighbours': hundreds of pairs.
        var crowd = new List<Rigidbody>();
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
                crowd.Add(Drop(s, $"Crowd{x}.{z}", new Vector3(x * 0.55f, 1f + 0.05f * ((x + z) % 3), z * 0.55f)));
        Run(s, 2);
        Assert.True(Set(s).Count > JitterPairSet.Slots / 2, $"only {Set(s).Count} pairs");
        Assert.True(Set(s).TotalSize > JitterPairSet.Slots);
        Run(s, 70);
        foreach (var rb in crowd) Assert.InRange(rb.Transform.Position.Y, 0.2f, 0.3f);

        // Most of the crowd goes while the rest still lies awake on the floor: the set is made small
        // again with those boxes' pairs in it, and every pair it holds must be in its slots.
        var kept = crowd.Where((_, i) => i % 13 == 0).ToList();
        foreach (var rb in crowd.Except(kept)) s.Destroy(rb.GameObject);
        var lying = kept.Select(rb => rb.Transform.Position.Y).ToList();
        Run(s, 2); // gone at the end of the first frame, the set made small before the second step
        Assert.Equal(JitterPairSet.Slots, Set(s).TotalSize);
        Assert.True(Set(s).Count >= kept.Count, $"{Set(s).Count} pairs for {kept.Count} boxes on the floor");
        Assert.Equal(Set(s).Count, PairsInSlots(s));
        for (int f = 0; f < 60; f++)
        {
            Run(s, 1);
            for (int i = 0; i < kept.Count; i++)
                Assert.True(MathF.Abs(kept[i].Transform.Position.Y - lying[i]) < 0.01f, $"{kept[i].GameObject.Name} moved from {lying[i]} to {kept[i].Transform.Position.Y}");
        }
        Run(s, 120);
        AssertRestsOnTheFloor(first);
        foreach (var rb in kept) AssertRestsOnTheFloor(rb);

        var last = Drop(s, "Last", new Vector3(15f, 2f, 15f));
        Run(s, 2);
        Assert.Equal(JitterPairSet.Slots, Set(s).TotalSize);
        Run(s, 180);
        AssertRestsOnTheFloor(last);
        Assert.Equal(new[] { floor.GetComponent<BoxCollider>() }, last.GetComponent<ContactLog>()!.Collisions);
    }
}
