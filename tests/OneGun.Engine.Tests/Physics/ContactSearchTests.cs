/*
 * Tests contact finding at three levels. Single shape pairs go straight to ShapeMath, whose quick
 * and early-stopped answers are held against its full test or against a separation worked out by
 * hand. Whole scenes are stepped, and the colliders noted by each object's ContactLog are compared
 * with what the placement says should touch. The key table behind lasting contacts is compared
 * with an ordinary HashSet. Random cases come from fixed seeds, so a failing case number can be
 * run again, but adding or reordering a draw changes the cases after it.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Physics;

/// <summary>
/// The contact search's shortcut for lasting contacts: a cheap verdict that must never disagree with
/// the full shape test, and contacts kept through it that still end and start again as before.
/// </summary>
public sealed class ContactSearchTests
{
    private const float Frame = 1f / 60f;

    private static WorldShape RandomShape(Random rnd, ShapeKind kind, Vector3 near)
    {
        // Centres stay within 1.2 of the given point on each axis, so two shapes made round the
        // same point are at most 2.4 apart per axis and give a mix of overlaps, near misses and
        // clear gaps.
        var s = new WorldShape();
        var at = near + new Vector3(Range(rnd, -1.2f, 1.2f), Range(rnd, -1.2f, 1.2f), Range(rnd, -1.2f, 1.2f));
        switch (kind)
        {
            case ShapeKind.Box:
                var rot = rnd.Next(3) == 0
                    ? Quaternion.Identity // axis-aligned faces meet exactly
                    : Quaternion.Normalize(new Quaternion(Range(rnd, -1f, 1f), Range(rnd, -1f, 1f), Range(rnd, -1f, 1f), Range(rnd, -1f, 1f)));
                // SetBox takes half extents, so the sides run from 0.1 to 2.
                s.SetBox(at, rot, new Vector3(Range(rnd, 0.05f, 1f), Range(rnd, 0.05f, 1f), Range(rnd, 0.05f, 1f)));
                break;
            case ShapeKind.Sphere:
                s.SetSphere(at, Range(rnd, 0.05f, 0.8f));
                break;
            default:
                var axis = rnd.Next(2) == 0 ? Vector3.UnitY
                    : Vector3.Normalize(new Vector3(Range(rnd, -1f, 1f), Range(rnd, -1f, 1f), Range(rnd, -1f, 1f)));
                float r = Range(rnd, 0.05f, 0.5f);
                // The height starts at twice the radius, so a capsule is never shorter than it is
                // wide: a radius of 0.5 draws from 1 to 2.5.
                s.SetCapsule(at, axis, r, Range(rnd, 2f * r, 2.5f));
                break;
        }
        return s;
    }

    private static ShapeKind Kind(string name) => name switch
    {
        "box" => ShapeKind.Box,
        "sphere" => ShapeKind.Sphere,
        _ => ShapeKind.Capsule,
    };

    private static float Range(Random rnd, float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);

    /// <summary>A box lying on a floor's top face, as characters' boxes do (the faces meet exactly).</summary>
    private static (WorldShape Floor, WorldShape Box) Resting(Random rnd)
    {
        var floor = new WorldShape();
        // Centre -0.5 plus half height 0.5 puts the top face at y 0. The box below has its centre
        // at its own half height 0.8, so its underside is at 0 too and the separation sits right
        // at the limit of 0, where a careless verdict would show.
        floor.SetBox(new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(20f, 0.5f, 20f));
        var half = new Vector3(0.5f, 0.8f, 0.6f);
        var box = new WorldShape();
        box.SetBox(new Vector3(Range(rnd, -15f, 15f), half.Y, Range(rnd, -15f, 15f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(rnd, 0f, 6.3f)), half);
        return (floor, box);
    }

    [Theory]
    [InlineData("box", "box")]
    [InlineData("box", "capsule")]
    [InlineData("capsule", "box")]
    [InlineData("sphere", "box")]
    public void QuickVerdictNeverDisagreesWithTheFullTest(string first, string second)
    {
        var kindA = Kind(first);
        var kindB = Kind(second);
        var rnd = new Random(11 + (int)kindA * 3 + (int)kindB);
        // Each pair of shapes is tried against two limits, so cases ends at 40000 and decided has
        // to pass 20000.
        int decided = 0, cases = 0;
        for (int i = 0; i < 20000; i++)
        {
            WorldShape a, b;
            // A quarter of the box pairs are a box lying on a floor, since random placement would
            // hardly ever make faces meet exactly.
            if (kindA == ShapeKind.Box && kindB == ShapeKind.Box && i % 4 == 0) (a, b) = Resting(rnd);
            else
            {
                a = RandomShape(rnd, kindA, Vector3.Zero);
                b = RandomShape(rnd, kindB, Vector3.Zero);
            }
            float sep = ShapeMath.Separation(a, b, out _, out _);
            // These are the two limits that count as touching in the crowd test further down: 0
            // once a trigger is involved, 0.02 between solids.
            foreach (float limit in new[] { 0f, 0.02f })
            {
                cases++;
                // Above 0 claims touching within the limit, below 0 claims apart, and 0 leaves it
                // to the full test, so only the two claims can be wrong. A separation of 0.01 may
                // give above 0 or 0 for the limit 0.02, and below 0 or 0 for the limit 0.
                int verdict = ShapeMath.QuickVerdict(a, b, limit);
                if (verdict > 0) Assert.True(sep <= limit, $"case {i}: said touching within {limit}, the full test gives {sep}");
                if (verdict < 0) Assert.True(sep > limit, $"case {i}: said apart beyond {limit}, the full test gives {sep}");
                if (verdict != 0) decided++;
                // the full test stopped early must give the same answer
                Assert.Equal(sep <= limit, ShapeMath.Separation(a, b, out _, out _, exitAbove: limit) <= limit);
            }
        }
        // The shortcut has to settle most pairs to be worth having.
        Assert.True(decided > cases / 2, $"only {decided} of {cases} pairs settled without the full test");
    }

    private static GameObject Walker(Scene s, string name, Vector3 at, bool trigger)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        // Kinematic, so the walker stays where the test puts it instead of falling or being
        // pushed, while still counting as a mover for contacts.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        if (trigger)
        {
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 1.6f, 1.2f);
            // Half the height of 1.6 puts the underside at y 0, level with the object's origin.
            // The capsule below does the same with 0.9 and 1.8.
            box.Center = new Vector3(0f, 0.8f, 0.2f);
        }
        else
        {
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = 0.35f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0f, 0.9f, 0f);
        }
        go.AddComponent<ContactLog>();
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALastingContactReportsOnceAndAgainAfterItEnds(bool trigger)
    {
        using var s = new Scene();
        var floorGo = s.CreateObject("Floor");
        floorGo.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floorGo.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // Two walkers side by side, close enough that their shapes overlap all the way.
        var a = Walker(s, "A", new Vector3(0f, 0f, 0f), trigger);
        // The capsules are 0.5 apart with radii adding up to 0.7, so they overlap by 0.2. The
        // trigger boxes reach at least 0.5 from their centres in any horizontal direction, so they
        // keep overlapping while they turn.
        var b = Walker(s, "B", new Vector3(0.5f, 0f, 0f), trigger);
        var logA = a.GetComponent<ContactLog>()!;
        var floor = floorGo.GetComponent<BoxCollider>()!;
        var other = b.GetComponent<Collider>()!;

        // Moves both walkers along x and turns them opposite ways, so their relative pose changes
        // from frame to frame while the contact lasts. Only A is lifted, and each call starts
        // again from x -5.
        void Walk(int frames, float lift)
        {
            for (int i = 0; i < frames; i++)
            {
                float x = -5f + 0.05f * i;
                float turn = 0.03f * i;
                a.Transform.Position = new Vector3(x, lift, 2f);
                a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
                b.Transform.Position = new Vector3(x + 0.5f, 0f, 2f);
                b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn);
                s.Step(Frame, default);
            }
        }

        // A pair with a trigger in it is logged under Triggers, a solid pair under Collisions. The
        // floor is counted for solids only, as a trigger box flush with the floor sits right at
        // its limit of 0.
        var reports = trigger ? logA.Triggers : logA.Collisions;
        Walk(120, 0f);
        Assert.Equal(1, reports.Count(c => c == other));
        if (!trigger) Assert.Equal(1, reports.Count(c => c == floor)); // resting on the floor all along
        // Lifted clear of both, then back down: each contact starts again.
        Walk(10, 3f);
        // The ten lifted frames held A's underside at 3, well above B's top at 1.8, so both
        // contacts had ended. Coming down must log one new start each, however many frames follow.
        Walk(60, 0f);
        Assert.Equal(2, reports.Count(c => c == other));
        if (!trigger) Assert.Equal(2, reports.Count(c => c == floor));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggersMeetTriggersOnlyWhenTheWorldSaysSo(bool meet)
    {
        using var s = new Scene();
        s.Physics.TriggersMeetTriggers = meet;
        // Two characters standing in each other, each a body capsule with a close-combat box, and a shot
        // (a trigger sphere on a body) inside the first one's box and body.
        GameObject Character(string name, Vector3 at)
        {
            var go = Walker(s, name, at, trigger: false);
            // The box sits on a child without a body of its own, so its contacts are expected in
            // the log of the character above it.
            var box = s.CreateObject(name + "Box", go.Transform).AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 1.6f, 1.2f);
            box.Center = new Vector3(0f, 0.8f, 0.2f);
            return go;
        }
        var a = Character("A", Vector3.Zero);
        var b = Character("B", new Vector3(0.5f, 0f, 0f));
        var shotGo = s.CreateObject("Shot");
        // The shot spans x -0.3 to -0.1. That is inside A's capsule and box but clear of B, whose
        // capsule starts at 0.15 and whose box starts at 0.
        shotGo.Transform.Position = new Vector3(-0.2f, 0.9f, 0f);
        shotGo.AddComponent<Rigidbody>().UseGravity = false;
        var shot = shotGo.AddComponent<SphereCollider>();
        shot.Radius = 0.1f;
        shot.IsTrigger = true;
        var shotLog = shotGo.AddComponent<ContactLog>();
        for (int i = 0; i < 3; i++) s.Step(Frame, default);

        var aCap = a.GetComponent<Collider>()!;
        var aBox = a.Transform.GetChild(0).GameObject.GetComponent<Collider>()!;
        var bCap = b.GetComponent<Collider>()!;
        var bBox = b.Transform.GetChild(0).GameObject.GetComponent<Collider>()!;
        var aLog = a.GetComponent<ContactLog>()!;
        // A's log covers both of its colliders. B's capsule meets only A's box as a trigger,
        // giving 1. B's box and the shot each meet A's capsule, and A's box as well when triggers
        // meet, so the counts are 1, 2, 2 with the setting on and 1, 1, 1 with it off.
        int both = meet ? 1 : 0;
        // A trigger and a solid collider always meet (reported to both owners); two triggers only when asked.
        Assert.Equal(new[] { 1, 1 + both, 1 + both }, new[] { bCap, bBox, shot }.Select(c => aLog.Triggers.Count(t => t == c)));
        Assert.Equal(new[] { 1, both }, new[] { aCap, aBox }.Select(c => shotLog.Triggers.Count(t => t == c)));
        // The two capsules are the only solid pair, as this scene has no floor. Three steps still
        // leave a single entry.
        Assert.Equal(new[] { (Collider)bCap }, aLog.Collisions);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void UprightBoxesSeparateByTheirFaceAxesAlone(int seed)
    {
        // Characters' boxes turn about the vertical only; for them the test stops after the face
        // axes. Checked against the answer worked out in the ground plane and along the vertical.
        var rnd = new Random(seed);
        for (int n = 0; n < 3000; n++)
        {
            var a = new WorldShape();
            var b = new WorldShape();
            Vector3 At() => new(Range(rnd, -1.5f, 1.5f), Range(rnd, -0.5f, 0.5f), Range(rnd, -1.5f, 1.5f));
            Vector3 Half() => new(Range(rnd, 0.1f, 0.8f), Range(rnd, 0.1f, 1f), Range(rnd, 0.1f, 0.8f));
            Quaternion Yaw() => rnd.Next(4) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(rnd, -MathF.PI, MathF.PI));
            a.SetBox(At(), Yaw(), Half());
            b.SetBox(At(), Yaw(), Half());
            // The hand calculation below holds only while the boxes' own Y axis is vertical, so
            // that is checked first.
            Assert.True(MathF.Abs(a.AxisY.X) + MathF.Abs(a.AxisY.Z) < 1e-6f);

            // The vertical gap, negative when the heights overlap: centres 1 apart with half
            // heights 0.3 and 0.4 leave 0.3.
            float expected = MathF.Abs(a.Center.Y - b.Center.Y) - a.Half.Y - b.Half.Y;
            var t = a.Center - b.Center;
            // The four side directions and the vertical are enough for upright boxes. Crossing a
            // vertical edge with a horizontal one gives another side direction, and crossing two
            // horizontal ones gives the vertical, so edge pairs add no new axis.
            foreach (var axis in new[] { a.AxisX, a.AxisZ, b.AxisX, b.AxisZ })
            {
                // How far the box reaches along the axis from its centre. Half.Y has no part in it
                // because the axis is horizontal. Along the box's own X axis the second term drops
                // out and Half.X remains.
                float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
                float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
                expected = MathF.Max(expected, MathF.Abs(Vector3.Dot(t, axis)) - ra - rb);
            }
            // The result is the largest gap along any one axis, not the distance between nearest
            // corners: aligned boxes 0.3 apart along both x and z give 0.3, not 0.42.
            float got = ShapeMath.Separation(a, b, out var normal, out _);
            Assert.True(MathF.Abs(got - expected) < 1e-4f, $"pair {n}: separation {got}, in the plane {expected}");
            Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void TheSearchFindsExactlyTheTouchingPairsOfATightCrowd(bool triggersMeet, int seed)
    {
        // Balls packed so tight that most pairs overlap along some axes and not the others; still
        // and moving ones, triggers and solids. Each reports what the pair rule says it touches, no more.
        using var s = new Scene();
        s.Physics.TriggersMeetTriggers = triggersMeet;
        var rnd = new Random(seed);
        var balls = new List<(SphereCollider Ball, ContactLog Log, bool Mover)>();
        for (int i = 0; i < 80; i++)
        {
            var go = s.CreateObject("Ball" + i);
            go.Transform.Position = new Vector3(Range(rnd, -1.5f, 1.5f), Range(rnd, -1.5f, 1.5f), Range(rnd, -1.5f, 1.5f));
            bool mover = rnd.Next(3) != 0;
            // Kinematic movers keep their place during the steps, so the distances measured
            // afterwards are those the search saw.
            if (mover) go.AddComponent<Rigidbody>().IsKinematic = true;
            var ball = go.AddComponent<SphereCollider>();
            ball.Radius = Range(rnd, 0.1f, 0.6f);
            ball.IsTrigger = rnd.Next(2) == 0;
            balls.Add((ball, go.AddComponent<ContactLog>(), mover));
        }
        for (int i = 0; i < 3; i++) s.Step(Frame, default);

        // Each ball is checked from its own side, so a pair must turn up in both logs.
        foreach (var (ball, log, mover) in balls)
        {
            var triggers = new List<Collider>();
            var collisions = new List<Collider>();
            foreach (var (other, _, otherMover) in balls)
            {
                // Two balls without bodies make no pair, even when they overlap or one is a
                // trigger.
                if (other == ball || (!mover && !otherMover)) continue;
                bool trigger = ball.IsTrigger || other.IsTrigger;
                if (ball.IsTrigger && other.IsTrigger && !triggersMeet) continue;
                float apart = Vector3.Distance(ball.Transform.Position, other.Transform.Position) - ball.Radius - other.Radius;
                // With radii 0.3 and 0.4 and centres 0.71 apart the gap is 0.01: two solids report
                // it, a pair with a trigger does not.
                if (apart > (trigger ? 0f : 0.02f)) continue;
                (trigger ? triggers : collisions).Add(other);
            }
            // Names are sorted because the order of reports is not what is tested. Duplicates stay
            // in the lists, so a contact reported twice over the three steps fails.
            Assert.Equal(triggers.Select(c => c.GameObject.Name).Order(), log.Triggers.Select(c => c.GameObject.Name).Order());
            Assert.Equal(collisions.Select(c => c.GameObject.Name).Order(), log.Collisions.Select(c => c.GameObject.Name).Order());
        }
        // Both balls log a pair, so more than 150 reports means more than 75 pairs.
        Assert.True(balls.Sum(b => b.Log.Triggers.Count + b.Log.Collisions.Count) > 150, "too few pairs touch to tell");
    }

    [Fact]
    public void TheTouchingPairsAreKeptExactlyThroughGrowthAndClearing()
    {
        var keys = new ContactKeys();
        var rnd = new Random(5);
        // One table serves all rounds, so the last 300 keys go into a table that has already grown
        // and been cleared.
        for (int round = 0; round < 3; round++)
        {
            var kept = new HashSet<ulong>();
            int count = round == 1 ? 5000 : 300; // the middle round outgrows the table
            while (kept.Count < count)
            {
                // One number fills the upper 32 bits and the other the lower, so 2 and 5 make 2 *
                // 2^32 + 5. The lower one starts at 1, so no key is 0. Draws can repeat, and a
                // repeated key must not raise the count.
                ulong key = ((ulong)(uint)rnd.Next(0, 3000) << 32) | (uint)rnd.Next(1, 3000);
                keys.Add(key);
                kept.Add(key);
            }
            Assert.Equal(kept.Count, keys.Count);
            foreach (var key in kept) Assert.True(keys.Contains(key));
            for (int n = 0; n < 2000; n++)
            {
                // The upper half starts at 3000, beyond any kept key, so each of these must be
                // missing even where it lands near a kept one in the table.
                ulong other = ((ulong)(uint)rnd.Next(3000, 6000) << 32) | (uint)rnd.Next(1, 3000);
                Assert.False(keys.Contains(other));
            }
            keys.Clear();
            Assert.Equal(0, keys.Count);
            // Clearing must forget the keys themselves and not only reset the count.
            foreach (var key in kept) Assert.False(keys.Contains(key));
        }
    }
}
