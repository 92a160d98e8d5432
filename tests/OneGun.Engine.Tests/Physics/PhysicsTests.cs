/*
 * Exercises the engine's physics by building a fresh Scene per test, moving objects through it and
 * checking positions, query results and the contacts that were reported. Box, Floor and Controller
 * build the objects, Run advances the scene in 1/60 s frames, and ContactLog stores the engine's
 * callbacks so they can be compared with the expected colliders. CharacterController.Move acts and
 * reports its hits at once, while trigger and body contacts are checked after Scene.Step. Many
 * theories share a pattern: let the world settle in a starting state, change one thing named by a
 * string, then check that the new state counts. A log must be attached before the contact it
 * should record.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Physics;

/// <summary>Records every contact the engine reports to its object.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collider> Collisions = new();
    public readonly List<Collider> Hits = new();
    /// <summary>
    /// When set, the object switches itself off from inside its own trigger callback, which tests
    /// that the engine copes with an object vanishing while contacts are being delivered.
    /// </summary>
    public bool DeactivateOnTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Recorded before the deactivation below, so the contact that switches the object off is
        // still in the list.
        Triggers.Add(other);
        if (DeactivateOnTrigger)
        {
            var rb = GetComponent<Rigidbody>();
            // The body is stopped before its object goes inactive, so no speed is left on it. The
            // null check allows a log on an object without a Rigidbody.
            if (rb is not null) rb.Velocity = Vector3.Zero;
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Keeps the other side's collider and drops the rest of the collision, so a test can compare
    /// the list directly with the colliders it created.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.Collider);
    protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit.Collider);
}

public sealed class PhysicsTests
{
    /// <summary>
    /// Step length in seconds: 60 frames make one second, so Run(s, 180) is three seconds of
    /// simulated time.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static void Run(Scene s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Step(Frame, default);
    }

    /// <summary>
    /// Builds a box whose pos is its middle, since Center is left untouched. Without a Rigidbody
    /// the box is a fixed obstacle; a caller that wants a body adds one through the returned
    /// collider's GameObject.
    /// </summary>
    private static BoxCollider Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = s.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>
    /// The middle lies at -0.5 and the height is 1, so the top surface is at y = 0 and heights in
    /// the tests can be read as height above the floor. It reaches 20 units from the origin along X
    /// and Z.
    /// </summary>
    private static BoxCollider Floor(Scene s) => Box(s, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>
    /// The transform sits at the feet: the capsule's centre is 1 above it and its height is 2, so
    /// it spans y to y + 2. With a radius of 0.5 it should stop with its X position 0.5 short of a
    /// wall's face; the limits in the tests are derived from that.
    /// </summary>
    private static CharacterController Controller(Scene s, Vector3 feet)
    {
        var go = s.CreateObject("Player");
        go.Tag = "Player";
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 1f, 0f);
        cc.Radius = 0.5f;
        cc.Height = 2f;
        go.AddComponent<ContactLog>();
        return cc;
    }

    /// <summary>
    /// Returns the log already on the object or adds one, so repeated calls give the same lists.
    /// Contacts that happened before the first call are not in them.
    /// </summary>
    private static ContactLog Log(Component c) => c.GameObject.GetComponent<ContactLog>() ?? c.GameObject.AddComponent<ContactLog>();

    /// <summary>Settles the controller onto the floor so it counts as grounded.</summary>
    private static void Settle(Scene s, CharacterController cc)
    {
        // Uses gravity times the frame length as a plain downward displacement. No scene step is
        // made, so bodies and triggers do not advance meanwhile.
        for (int i = 0; i < 5; i++) cc.Move(s.Physics.Gravity * Frame);
    }

    /// <summary>
    /// Half the box's height is 0.25 and the floor's top is at 0, so it should rest at y = 0.25;
    /// the range leaves 0.05 either way for solver slack.
    /// </summary>
    [Fact]
    public void DroppedBoxComesToRestOnTheFloorAndReportsOneCollision()
    {
        using var s = new Scene();
        var floor = Floor(s);
        var floorLog = Log(floor);
        var weapon = Box(s, "Weapon", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = weapon.GameObject.AddComponent<Rigidbody>();
        var log = Log(weapon);

        Run(s, 180);

        Assert.InRange(weapon.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // Comparing whole lists proves that lying on the floor for many frames adds no further
        // entries, and that each side is told of the other's collider.
        Assert.Equal(new[] { (Collider)floor }, log.Collisions);
        Assert.Equal(new[] { (Collider)weapon }, floorLog.Collisions);
    }

    /// <summary>A box rests while a kinematic body waits far away (Jitter2 does not follow it
    /// there), then walks through the box: on a layer that touches the box it pushes it aside,
    /// on one the box ignores it passes through.</summary>
    // The post is changed after the world has stepped with it for a while; a body walked through it
    // afterwards must meet it as it is now.
    [Theory]
    [InlineData("nothing", "collision")]
    [InlineData("disabled", "none")]
    [InlineData("enabled after starting disabled", "collision")]
    [InlineData("switched on after starting off", "collision")]
    [InlineData("made a trigger", "trigger")]
    [InlineData("put on an ignored layer", "none")]
    [InlineData("taken back from an ignored layer", "collision")]
    [InlineData("a new post put up, the old one removed", "collision new")]
    [InlineData("the walker's body set to detect nothing", "none")]
    public void ABodyWalkedThroughAPostMeetsItAsItIsNowNotAsItWas(string change, string meets)
    {
        using var s = new Scene();
        // The walker stays on layer 0, so putting the post on layer 5 is what makes the two ignore
        // each other.
        s.Physics.IgnoreLayerCollision(0, 5);
        var post = Box(s, "Post", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 0.4f));
        var walker = Box(s, "Walker", new Vector3(5f, 1f, 0f), new Vector3(0.8f, 1.2f, 0.8f));
        var body = walker.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var log = Log(walker);
        // These three cases need a starting state that differs from the final one, so it is set
        // before the world steps; the switch below then reverses it.
        if (change == "enabled after starting disabled") post.Enabled = false;
        if (change == "switched on after starting off") post.GameObject.SetActive(false);
        if (change == "taken back from an ignored layer") post.GameObject.Layer = 5;
        Run(s, 30);

        switch (change)
        {
            case "disabled": post.Enabled = false; break;
            case "enabled after starting disabled": post.Enabled = true; break;
            case "switched on after starting off": post.GameObject.SetActive(true); break;
            case "made a trigger": post.IsTrigger = true; break;
            case "put on an ignored layer": post.GameObject.Layer = 5; break;
            case "taken back from an ignored layer": post.GameObject.Layer = 0; break;
            case "a new post put up, the old one removed":
                s.DestroyImmediate(post.GameObject);
                // Moved 0.2 along Z, the new post is still in the way: the walker reaches 0.4 to
                // each side. Reassigning post makes the checks at the end compare with the new
                // collider, so a contact with the destroyed one would fail.
                post = Box(s, "New post", new Vector3(0f, 1f, 0.2f), new Vector3(0.4f, 2f, 0.4f));
                break;
            case "the walker's body set to detect nothing": body.DetectCollisions = false; break;
        }
        for (int i = 0; i < 100; i++) // ten units, through the post and out
        {
            // A kinematic body is moved by writing its transform before the step. From x = 5 it
            // ends at -5; with half widths of 0.4 and 0.2 it touches the post while its x lies
            // between 0.6 and -0.6.
            walker.Transform.Position += new Vector3(-0.1f, 0f, 0f);
            s.Step(Frame, default);
        }

        // A collision takes precedence, so a post that was made a trigger but still collided would
        // show up as "collision" and fail.
        string met = log.Collisions.Count > 0 ? "collision" : log.Triggers.Count > 0 ? "trigger" : "none";
        if (meets == "collision new")
        {
            // Stricter than the other cases: exactly one collision, and with the new post, so
            // neither the old post nor a duplicate may appear.
            Assert.Equal(new Collider[] { post }, log.Collisions);
            return;
        }
        Assert.Equal(meets, met);
        if (met != "none") Assert.Same(post, met == "collision" ? log.Collisions[0] : log.Triggers[0]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(9, false)]
    public void AKinematicBodyComingFromFarPushesARestingBoxOnlyWhenTheirLayersTouch(int walkerLayer, bool pushes)
    {
        using var s = new Scene();
        // Layers are given as (9, 8) and the box is on 8, so a walker on 9 should pass through it
        // while one on 0 should push it.
        s.Physics.IgnoreLayerCollision(9, 8);
        Floor(s);
        var box = Box(s, "Weapon", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: 8);
        box.GameObject.AddComponent<Rigidbody>();
        var walker = Box(s, "Walker", new Vector3(15f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f), layer: walkerLayer);
        walker.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        Run(s, 120); // the box settles (and sleeps); the walker stands far off
        // Taken after settling, so the small drop or shift while coming to rest does not count as
        // being pushed.
        var rest = box.Transform.Position;
        for (int i = 0; i < 240; i++) // a walk of 15 units to the far side of the box
        {
            // At 0.1 a frame the walker meets the box when its x is about 0.65 (half widths 0.4
            // and 0.25) and carries on to x = -9, so a box that can be touched cannot stay where
            // it was.
            walker.Transform.Position += new Vector3(-0.1f, 0f, 0f);
            s.Step(Frame, default);
        }
        float moved = Vector3.Distance(box.Transform.Position, rest);
        // The two limits lie far apart, 0.2 and 0.01, so a slight solver drift passes as unmoved
        // but can never pass as a push.
        if (pushes) Assert.True(moved > 0.2f, $"the box moved only {moved}");
        else Assert.True(moved < 0.01f, $"the box moved {moved}");
    }

    [Fact]
    public void ControllerSlidesAlongAWallAndEndsOutsideIt()
    {
        using var s = new Scene();
        Floor(s);
        var wall = Box(s, "Wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 20f));
        var cc = Controller(s, Vector3.Zero);
        Settle(s, cc);

        for (int i = 0; i < 60; i++)
        {
            // Half of this diagonal move goes into the wall and half along it. Sixty frames add up
            // to 6 units of Z, and the check for more than 5.5 allows little loss from rubbing
            // along the wall.
            cc.Move(new Vector3(0.1f, 0f, 0.1f));
            // The downward move comes last in the frame, so IsGrounded is read after a move that
            // pressed the controller onto the floor.
            cc.Move(s.Physics.Gravity * Frame);
            s.Step(Frame, default);
        }

        var p = cc.Transform.Position;
        // The wall's near face is at 2 - 0.5 = 1.5; less the radius of 0.5 the controller may get
        // to x = 1.0. The next check rules out stopping well short of it.
        Assert.True(p.X <= 1.0f + 1e-3f, $"inside the wall at {p}");
        Assert.True(p.X > 0.9f, $"not touching the wall at {p}");
        Assert.True(p.Z > 5.5f, $"did not slide along the wall: {p}");
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.True(cc.IsGrounded);
        Assert.Contains(wall, Log(cc).Hits);
    }

    // Between two moves of one frame (no physics step in between) the wall ahead is changed; the second
    // move must see the change at once: whether the wall still blocks the way.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("moved away", false)]
    [InlineData("its parent moved away", false)]
    [InlineData("made a trigger", false)]
    [InlineData("disabled", false)]
    [InlineData("disabled and enabled again", true)]
    [InlineData("object switched off", false)]
    [InlineData("object switched off and on", true)]
    [InlineData("put on an ignored layer", false)]
    [InlineData("shrunk", false)]
    [InlineData("destroyed", false)]
    [InlineData("its body set to detect nothing", false)]
    [InlineData("a new wall behind it, the old one removed", true)]
    [InlineData("another controller walked into the way", true)]
    public void AControllersMoveSeesAChangeToWhatBlocksItMadeSinceItsLastMove(string change, bool blocked)
    {
        using var s = new Scene();
        s.Physics.IgnoreLayerCollision(0, 5);
        Floor(s);
        var holder = s.CreateObject("Holder");
        var wall = Box(s, "Wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 4f));
        // The wall hangs under an object that gets the Rigidbody, so its state can also change
        // through its parent or its body without the wall itself being touched.
        wall.Transform.SetParent(holder.Transform);
        // Waits at z = 8, well clear of the wall, which ends at z = 2, until the last case walks
        // it into the way.
        var other = Controller(s, new Vector3(2f, 0f, 8f));
        var cc = Controller(s, Vector3.Zero);
        var body = holder.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Settle(s, cc);
        Run(s, 5); // the world has looked up the wall's body
        cc.Move(new Vector3(1.2f, 0f, 0f)); // up to the wall: everything has been looked at once
        // The near face is at 1.5, so the 1.2 move is cut short at x = 1.0. The second move starts
        // from there.
        Assert.InRange(cc.Transform.Position.X, 0.9f, 1.0f + 1e-3f);

        switch (change)
        {
            case "nothing": break;
            case "moved away": wall.Transform.Position += new Vector3(0f, 0f, 10f); break;
            case "its parent moved away": holder.Transform.Position += new Vector3(0f, 0f, -10f); break;
            case "made a trigger": wall.IsTrigger = true; break;
            case "disabled": wall.Enabled = false; break;
            // The zero move lets the controller look at the scene while the wall is off; switching
            // it on again is then a second change that has to be noticed in turn.
            case "disabled and enabled again": wall.Enabled = false; cc.Move(Vector3.Zero); wall.Enabled = true; break;
            case "object switched off": wall.GameObject.SetActive(false); break;
            case "object switched off and on": wall.GameObject.SetActive(false); cc.Move(Vector3.Zero); wall.GameObject.SetActive(true); break;
            case "put on an ignored layer": wall.GameObject.Layer = 5; break;
            // The wall's middle drops from y = 1.5 to 0.2 and its height to 0.2, so it now spans
            // 0.1 to 0.3, low enough for the controller to get past.
            case "shrunk": wall.Size = new Vector3(1f, 0.2f, 4f); wall.Center = new Vector3(0f, -1.3f, 0f); break;
            case "destroyed": s.DestroyImmediate(wall.GameObject); break;
            case "its body set to detect nothing": body.DetectCollisions = false; break;
            case "a new wall behind it, the old one removed":
                s.DestroyImmediate(wall.GameObject);
                // The new near face is at 2.5 - 0.5 = 2.0, so the controller may advance from 1.0
                // to 1.5 and still counts as blocked below 1.6.
                Box(s, "Wall 2", new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 4f));
                break;
            case "another controller walked into the way":
                // The wall has to go first, or it would stop the other controller on its way to z
                // = 0. There the two radii of 0.5 keep the centres 1 apart, holding cc at about x
                // = 1.0.
                s.DestroyImmediate(wall.GameObject);
                other.Move(new Vector3(0f, 0f, -8f));
                break;
        }

        // Unhindered, this ends at 1.0 + 1.5 = 2.5, above the 2.4 limit; the blocked cases end at
        // 1.5 or less, below 1.6.
        cc.Move(new Vector3(1.5f, 0f, 0f));
        float x = cc.Transform.Position.X;
        if (blocked) Assert.True(x < 1.6f, $"{change}: walked through to x = {x}");
        else Assert.True(x > 2.4f, $"{change}: still held back at x = {x}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.8f, false)]
    public void ControllerClimbsOnlyASmallStep(float stepHeight, bool climbs)
    {
        using var s = new Scene();
        Floor(s);
        // Placing the middle at half the height stands the step on the floor with its top at
        // stepHeight. Along X it spans 2 to 4.
        Box(s, "Step", new Vector3(3f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f));
        var cc = Controller(s, Vector3.Zero);
        Settle(s, cc);

        for (int i = 0; i < 40; i++)
        {
            // Forty moves of 0.1 could reach x = 4, the step's far edge, so a controller that
            // climbs ends up on top and does not drop off behind it.
            cc.Move(new Vector3(0.1f, 0f, 0f));
            cc.Move(s.Physics.Gravity * Frame);
        }

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"stuck before the step at {p}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.01f);
        }
        else
        {
            // The step's face at x = 2 less the radius of 0.5 gives 1.5. The height check makes
            // sure the controller was not lifted part of the way either.
            Assert.True(p.X <= 1.5f + 1e-3f, $"went through the step at {p}");
            Assert.InRange(p.Y, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void ControllerMovingIntoAWeaponBodyReportsTheHitAndStaysOutside()
    {
        using var s = new Scene();
        Floor(s);
        var weapon = Box(s, "Weapon", new Vector3(1.5f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        weapon.GameObject.Tag = "Weapon";
        var rb = weapon.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var cc = Controller(s, Vector3.Zero);
        Settle(s, cc);
        // Drops the hits from settling, so the list covers the walk alone.
        Log(cc).Hits.Clear();

        // No scene step follows, so the hits checked below must have been reported by Move itself.
        // The moves add up to 2 units, enough to run through the weapon at 1.5 if nothing held the
        // controller.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.1f, 0f, 0f));

        Assert.Contains(weapon, Log(cc).Hits);
        Assert.Equal(new Vector3(1.5f, 0.25f, 0f), weapon.Transform.Position); // not pushed
        // Two outcomes count as outside: stopped before the face at 1.25 - 0.5 = 0.75, or standing
        // on top of the weapon, whose upper side is at y = 0.5.
        Assert.True(cc.Transform.Position.X <= 0.75f + 1e-3f || cc.Transform.Position.Y > 0.4f, $"inside the weapon: {cc.Transform.Position}");
    }

    [Fact]
    public void TriggerReportsOncePerEntryAndAgainAfterLeaving()
    {
        using var s = new Scene();
        Floor(s);
        var zone = Box(s, "Zone", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        var zoneLog = Log(zone);
        var cc = Controller(s, Vector3.Zero);
        var ccLog = Log(cc);

        cc.Move(new Vector3(3f, 0f, 0f));
        Run(s, 10);
        // Ten steps inside the zone give one entry on each side. Neither object has a Rigidbody;
        // the controller is enough for the pair to report.
        Assert.Equal(new[] { (Collider)zone }, ccLog.Triggers);
        Assert.Equal(new[] { (Collider)cc }, zoneLog.Triggers);

        cc.Move(new Vector3(-3f, 0f, 0f));
        Run(s, 5);
        // Leaving adds nothing, but it must be noticed, because it is what allows the return below
        // to count as a new entry.
        Assert.Single(ccLog.Triggers);

        cc.Move(new Vector3(3f, 0f, 0f));
        Run(s, 5);
        Assert.Equal(2, ccLog.Triggers.Count);
        Assert.Equal(2, zoneLog.Triggers.Count);
    }

    [Fact]
    public void ChildTriggerOfAControllerReportsToTheRootAndToTheOtherSide()
    {
        using var s = new Scene();
        Floor(s);
        var cc = Controller(s, Vector3.Zero);
        // The trigger sits on a child object, in front of the controller at chest height, and
        // moves with it because it is parented to its transform.
        var boxGo = s.CreateObject("CloseCombat", cc.Transform);
        boxGo.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        var box = boxGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var boxLog = boxGo.AddComponent<ContactLog>();

        var bot = s.CreateObject("Bot");
        bot.Tag = "Bot";
        bot.Transform.Position = new Vector3(0f, 0f, 5f);
        var cap = bot.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0f, 1f, 0f);
        bot.AddComponent<Rigidbody>().IsKinematic = true;
        var botLog = bot.AddComponent<ContactLog>();

        Run(s, 3);
        // With the bot out of reach the list must be empty, which also shows that the controller
        // is not told of its own child trigger.
        Assert.Empty(Log(cc).Triggers);

        bot.Transform.Position = new Vector3(0f, 0f, 1.9f); // only the trigger box reaches it
        Run(s, 3);

        // One touch is reported to the controller's object and to the child that holds the
        // trigger. The bot's side names the child's box, not the controller.
        Assert.Equal(new[] { (Collider)cap }, Log(cc).Triggers);
        Assert.Equal(new[] { (Collider)cap }, boxLog.Triggers);
        Assert.Equal(new[] { (Collider)box }, botLog.Triggers);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void FastProjectileStopsAtAThinWall(string kind)
    {
        using var s = new Scene();
        // The wall is 0.2 thick, while a shot at 80 units a second covers 1.6 units in 0.02 s.
        // Testing positions only at the end of a step could therefore miss it.
        var wall = Box(s, "Wall", new Vector3(5f, 1f, 0f), new Vector3(0.2f, 3f, 3f));
        var behind = s.CreateObject("Bot");
        behind.Transform.Position = new Vector3(6f, 0f, 0f);
        var cap = behind.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0f, 1f, 0f);
        behind.AddComponent<Rigidbody>().IsKinematic = true;
        var behindLog = behind.AddComponent<ContactLog>();

        var shot = s.CreateObject("Bullet");
        shot.Transform.Position = new Vector3(0f, 1f, 0f);
        Collider c = kind == "box" ? shot.AddComponent<BoxCollider>() : shot.AddComponent<SphereCollider>();
        // An edge of 0.1 and a radius of 0.05 give both kinds the same width, so the two cases
        // differ in shape alone.
        if (c is BoxCollider b) b.Size = new Vector3(0.1f);
        if (c is SphereCollider sp) sp.Radius = 0.05f;
        c.IsTrigger = true;
        var rb = shot.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 0.5f;
        var log = shot.AddComponent<ContactLog>();
        // The shot switches itself off at the first trigger contact; anything reported after that
        // would show up as a second entry.
        log.DeactivateOnTrigger = true;

        // The force is chosen so that one step brings the shot to 80: force × step ÷ mass = (80 ×
        // 0.5 ÷ FixedDelta) × 0.02 ÷ 0.5, which is 80 when FixedDelta is 0.02.
        rb.AddForce(new Vector3(80f * rb.Mass / s.Time.FixedDelta, 0f, 0f), ForceMode.Force);
        s.Step(0.02f, default);
        Assert.Equal(80f, rb.Velocity.X, 3); // force acts for one step: gain = force × step ÷ mass

        Run(s, 30);

        Assert.Equal(new[] { (Collider)wall }, log.Triggers);
        Assert.False(shot.ActiveSelf);
        // The bot stands straight behind the wall on the shot's line, so an empty log proves that
        // the sweep ended at the wall.
        Assert.Empty(behindLog.Triggers);
    }

    [Fact]
    public void ShotCrossingSeveralTriggersInOneStepGetsThemInPathOrder()
    {
        using var s = new Scene();
        // Created from far to near, so reporting in creation order would give the reverse of the
        // expected list. Positions 0.4, 0.8 and 1.2 all lie within the 1.6 units of one step.
        var far = Box(s, "Far", new Vector3(1.2f, 0f, 0f), new Vector3(0.1f, 1f, 1f), trigger: true);
        var mid = Box(s, "Mid", new Vector3(0.8f, 0f, 0f), new Vector3(0.1f, 1f, 1f), trigger: true);
        var near = Box(s, "Near", new Vector3(0.4f, 0f, 0f), new Vector3(0.1f, 1f, 1f), trigger: true);
        var shot = s.CreateObject("Shot");
        shot.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = shot.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(80f, 0f, 0f); // 1.6 units per step
        var log = shot.AddComponent<ContactLog>();

        s.Step(0.02f, default);

        Assert.Equal(new[] { (Collider)near, mid, far }, log.Triggers);
        // The full 1.6 units were travelled: passing through triggers neither stops nor slows the
        // shot.
        Assert.Equal(1.6f, shot.Transform.Position.X, 4);
    }

    [Fact]
    public void ChildColliderOfABodyReportsToTheChildAndTheBodyObject()
    {
        using var s = new Scene();
        Floor(s);
        var bot = s.CreateObject("Bot");
        bot.Transform.Position = new Vector3(5f, 0f, 0f);
        bot.AddComponent<Rigidbody>().IsKinematic = true;
        var rootLog = bot.AddComponent<ContactLog>();
        var part = s.CreateObject("Body", bot.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var cap = part.AddComponent<CapsuleCollider>();
        var partLog = part.AddComponent<ContactLog>();
        var weapon = Box(s, "Weapon", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        weapon.GameObject.AddComponent<Rigidbody>();
        var weaponLog = Log(weapon);
        Run(s, 30);
        // Forgets contacts made while settling, such as the weapon's with the floor, so the lists
        // below hold the bot's contact alone.
        rootLog.Collisions.Clear(); partLog.Collisions.Clear(); weaponLog.Collisions.Clear();

        for (int i = 0; i < 60; i++)
        {
            bot.Transform.Position += new Vector3(-0.1f, 0f, 0f);
            s.Step(Frame, default);
            // Stops at the first contact, because a pushed weapon may part from the bot and touch
            // it again, which would add entries.
            if (weaponLog.Collisions.Count > 0) break;
        }

        // The body's object and the child with the collider are both told, while the weapon
        // receives the child's capsule as the other side.
        Assert.Equal(new[] { (Collider)weapon }, rootLog.Collisions);
        Assert.Equal(new[] { (Collider)weapon }, partLog.Collisions);
        Assert.Equal(new[] { (Collider)cap }, weaponLog.Collisions);
    }

    [Fact]
    public void SwitchingATriggerOnAndOffWhileItsBodyMovesAllocatesNothing()
    {
        using var s = new Scene();
        Floor(s);
        // A dynamic body keeps the dynamics world stepping; the moving character is mirrored into it.
        var weapon = Box(s, "Weapon", new Vector3(3f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        weapon.GameObject.AddComponent<Rigidbody>();
        var bot = s.CreateObject("Bot");
        bot.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = bot.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var box = s.CreateObject("Trigger", bot.Transform).AddComponent<BoxCollider>();
        box.IsTrigger = true;
        Run(s, 30);

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The bot goes from x = -3 to -2.01 and jumps back every 100 frames, staying clear
                // of the weapon at x = 3.
                bot.Transform.Position = new Vector3(-3f + 0.01f * (i % 100), 0f, 0f);
                // Flips at i = 0, 7, ... 196, which is 29 times in 200 frames. Being odd, that
                // leaves the trigger in the opposite state for the next call.
                if (i % 7 == 0) box.Enabled = !box.Enabled; // blows open and close
                s.Step(Frame, default);
            }
        }
        // An unmeasured round first, so one-time costs such as growing buffers fall outside the
        // count. The measured round repeats the same movement.
        Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        // The counter covers the current thread only and is exact to the byte, so a single small
        // object created in 200 frames fails this.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AColliderMovedUnderAnotherBodyReportsToItsNewOwner()
    {
        using var s = new Scene();
        Floor(s);
        var first = s.CreateObject("First");
        first.AddComponent<Rigidbody>().IsKinematic = true;
        var firstLog = first.AddComponent<ContactLog>();
        var second = s.CreateObject("Second");
        second.Transform.Position = new Vector3(10f, 0f, 0f);
        second.AddComponent<Rigidbody>().IsKinematic = true;
        var secondLog = second.AddComponent<ContactLog>();
        var holder = s.CreateObject("Holder", first.Transform);
        var trigger = s.CreateObject("Trigger", holder.Transform).AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var target = Box(s, "Target", new Vector3(-5f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        Run(s, 5);

        // The holder (not the collider itself) changes parents, then the collider reaches the target.
        holder.Transform.SetParent(second.Transform, worldPositionStays: false);
        Run(s, 2);
        // Brings the trigger to (-5, 1, 0), the target's middle. The first body stays at the
        // origin and must hear nothing, although it owned the collider earlier.
        second.Transform.Position = new Vector3(-5f, 0f, 0f);
        Run(s, 2);
        Assert.Equal(new[] { (Collider)target }, secondLog.Triggers);
        Assert.Empty(firstLog.Triggers);
    }

    [Fact]
    public void OverlapSphereAndRaycastHonourTheMask()
    {
        using var s = new Scene();
        var a = Box(s, "A8", new Vector3(2f, 0f, 0f), Vector3.One, layer: 8);
        var b = Box(s, "B9", new Vector3(4f, 0f, 0f), Vector3.One, layer: 9);
        var c = Box(s, "C8", new Vector3(-2f, 0f, 0f), Vector3.One, layer: 8);
        var t = Box(s, "T9", new Vector3(3f, 0f, 0f), new Vector3(0.5f), trigger: true, layer: 9);
        Box(s, "Far8", new Vector3(20f, 0f, 0f), Vector3.One, layer: 8);

        var results = new List<Collider>();
        // A mask has one bit per layer, so 1 << 8 selects layer 8 alone. The box at x = 20 is on
        // that layer too but beyond the radius of 5.
        Assert.Equal(2, s.Physics.OverlapSphere(Vector3.Zero, 5f, 1 << 8, results));
        Assert.Equal(new[] { (Collider)a, c }, results);
        s.Physics.OverlapSphere(Vector3.Zero, 5f, 1 << 9, results);
        // The overlap query includes the trigger without being asked, unlike the raycast below.
        // The earlier results are gone, so a call replaces the list's content.
        Assert.Equal(new[] { (Collider)b, t }, results);

        // The trigger at x = 3 lies in front of the box but is skipped by default. The box's near
        // face is at 4 - 0.5 = 3.5, and the normal points back at the ray.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, 1 << 9, out var hit));
        Assert.Same(b, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, 1 << 9, out hit, includeTriggers: true));
        Assert.Same(t, hit.Collider);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, LayerMask.ALL, out hit));
        Assert.Same(a, hit.Collider);
        // The nearest box has its face at 1.5, so a ray of length 1.4 ends just before it.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f, LayerMask.ALL, out _));
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitY, 10f, LayerMask.ALL, out _));
    }

    // A 2 × 1.2 × 2 block on the floor at the origin, turned 45° (its corners on the axes, 1.414 out),
    // swept at by a sphere of radius 0.12; the distance is the centre's travel to the first touch
    // (-1: none).
    [Theory]
    [InlineData("straight at a corner", -3f, 0.6f, 0f, 1f, 0f, 10f, 1.466f)]
    [InlineData("past a corner closer than the radius", -1.494f, 0.6f, -3f, 0f, 1f, 10f, 2.91f)]
    [InlineData("past a corner farther than the radius", -1.594f, 0.6f, -3f, 0f, 1f, 10f, -1f)]
    [InlineData("short of the block", -3f, 0.6f, 0f, 1f, 0f, 1.4f, -1f)]
    [InlineData("touching where it starts", -1.5f, 0.6f, 0f, 1f, 0f, 10f, 0f)]
    [InlineData("level just above the top", -3f, 1.33f, 0f, 1f, 0f, 10f, -1f)]
    // Level 0.01 lower it skims the top: here from 0.2 outside an edge, closing in on it at 5°.
    [InlineData("skimming the top, closing in on an edge", -1.5556f, 1.31f, -0.1414f, 0.766f, -0.6428f, 10f, 1.743f)]
    public void A_sphere_sweep_meets_what_a_body_moved_that_way_would_touch(string what, float x, float y, float z, float dx, float dz, float max, float expected)
    {
        using var s = new Scene();
        var block = Box(s, "Block", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1.2f, 2f));
        // The turn puts a corner at x = -1.414. A sphere coming from x = -3 touches it with its
        // centre at -1.534, hence the 1.466 expected for the straight case.
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // This box and the next one lie in front of the block on the straight way, so a sweep that
        // failed to leave them out would stop far too early.
        Box(s, "Trigger", new Vector3(-2.2f, 0.6f, 0f), new Vector3(0.2f), trigger: true);
        Box(s, "Layer 9", new Vector3(-2.2f, 0.6f, 0.15f), new Vector3(0.2f), layer: 9);
        Run(s, 1);
        var from = new Vector3(x, y, z);
        var dir = new Vector3(dx, 0f, dz);

        // Mask 1 is layer 0 alone, where the block and the trigger are.
        bool hit = s.Physics.SphereCast(from, 0.12f, dir, max, 1, out float distance);
        // The comparison binds tighter than the equality, so this reads hit == (expected >= 0): a
        // negative expected value demands a miss.
        Assert.True(hit == expected >= 0f, $"{what}: hit {hit} after {distance}");
        if (hit) Assert.True(MathF.Abs(distance - expected) < 0.05f, $"{what}: touches after {distance}, not {expected}");
        if (from == new Vector3(-3f, 0.6f, 0f))
        {
            // The trigger and the box on another layer lie on this way: each is met only when asked for.
            Assert.True(s.Physics.SphereCast(from, 0.12f, dir, max, 1, out float early, includeTriggers: true));
            // The trigger's face is at -2.2 - 0.1 = -2.3; less the radius the centre stops at
            // -2.42, which is 0.58 from the start. The layer 9 box is met off-centre, at about
            // 0.59, within the tolerance.
            Assert.Equal(0.58f, early, 0.02f);
            Assert.True(s.Physics.SphereCast(from, 0.12f, dir, max, 1 << 9, out early));
            Assert.Equal(0.58f, early, 0.02f);
        }
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("solid part disabled", false)]
    [InlineData("solid part made a trigger", false)]
    [InlineData("solid part destroyed", false)]
    [InlineData("solid part's object switched off", false)]
    [InlineData("solid part put on a layer the floor ignores", false)]
    [InlineData("solid part disabled, enabled again a step later", true)]
    [InlineData("solid part disabled, a new one added a step later", true)]
    [InlineData("body's object switched off for a second", true)]
    [InlineData("solid part enabled after starting disabled", true)]
    [InlineData("body with triggers only switched off for a second", false)]
    public void AFallingBodyLandsOnlyWhileItHasASolidPartThatMeetsTheFloor(string change, bool lands)
    {
        using var s = new Scene();
        s.Physics.IgnoreLayerCollision(0, 5);
        Floor(s);
        var crate = s.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<SphereCollider>().IsTrigger = true; // a body with triggers only is the world's own to move
        var body = crate.AddComponent<Rigidbody>();
        var part = Box(s, "Part", Vector3.Zero, Vector3.One);
        // Parenting with false keeps the local position of zero, so the part moves from the world
        // origin to the crate's middle at y = 3.
        part.Transform.SetParent(crate.Transform, false);
        if (change == "solid part enabled after starting disabled") part.Enabled = false;
        if (change == "body with triggers only switched off for a second") s.DestroyImmediate(part.GameObject);
        // Five frames take the body into the world and start its fall, while it is still far above
        // the floor when the change comes.
        Run(s, 5);
        float before = crate.Transform.Position.Y;

        switch (change)
        {
            case "solid part disabled": part.Enabled = false; break;
            case "solid part made a trigger": part.IsTrigger = true; break;
            case "solid part destroyed": s.DestroyImmediate(part.GameObject); break;
            case "solid part's object switched off": part.GameObject.SetActive(false); break;
            case "solid part put on a layer the floor ignores": part.GameObject.Layer = 5; break;
            // The two frames in between make the world step with the body while it has no solid
            // part, before it gets one back.
            case "solid part disabled, enabled again a step later": part.Enabled = false; Run(s, 2); part.Enabled = true; break;
            case "solid part disabled, a new one added a step later":
                part.Enabled = false;
                Run(s, 2);
                Box(s, "New part", Vector3.Zero, Vector3.One).Transform.SetParent(crate.Transform, false);
                break;
            case "solid part enabled after starting disabled": part.Enabled = true; break;
            case "body's object switched off for a second":
            case "body with triggers only switched off for a second":
                crate.SetActive(false);
                Run(s, 60);
                Assert.Equal(before, crate.Transform.Position.Y); // not moved while off
                // The fall has to resume after the pause, since the checks below expect the crate
                // on the floor or well beneath it.
                crate.SetActive(true);
                break;
        }
        Run(s, 150);

        float y = crate.Transform.Position.Y;
        // The solid part is a unit cube, so it rests with its middle at y = 0.5. A body held by
        // nothing has to be below -2 by now, past the floor's underside at -1.
        if (lands) Assert.True(y > 0.3f && y < 0.7f, $"{change}: at y = {y}, not resting on the floor");
        else Assert.True(y < -2f, $"{change}: at y = {y}, held up by the floor");
        Assert.True(body.Velocity.Y <= 0f);
    }

    [Fact]
    public void AQueryFindsAColliderInItsNewLayerFromTheNextStepAndLeavesItOutOfTheOldAtOnce()
    {
        using var s = new Scene();
        var post = Box(s, "Post", Vector3.Zero, Vector3.One, layer: 3);
        var results = new List<Collider>();
        Run(s, 3);
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, results));

        post.GameObject.Layer = 7;
        // Between the change and the next step the collider is found under neither layer, so
        // callers must step before querying the new one.
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, results));
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 7, results));
        Run(s, 1);
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 7, results));
        Run(s, 30); // steps with nothing changed keep what they found
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 7, results));
        Assert.True(s.Physics.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, 10f, 1 << 7, out var hit));
        Assert.Same(post, hit.Collider);

        // Back to a layer it was in before: it must leave 7 and be found in 3 again after one
        // step, just as on the first change.
        post.GameObject.Layer = 3;
        Run(s, 1);
        Assert.Equal(0, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 7, results));
        Assert.Equal(1, s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, results));
    }

    [Fact]
    public void LayerChangeTakesEffectAtTheNextStep()
    {
        using var s = new Scene();
        s.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the two layers does not matter.
        Assert.True(s.Physics.GetIgnoreLayerCollision(9, 8));
        var zone = Box(s, "Zone", Vector3.Zero, Vector3.One, trigger: true, layer: 8);
        var mover = Box(s, "Mover", new Vector3(0.5f, 0f, 0f), Vector3.One, layer: 9);
        mover.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = Log(mover);

        Run(s, 3);
        Assert.Empty(log.Triggers);

        // The boxes have overlapped since they were created and neither moves, so the layer change
        // by itself must turn the pair into a new trigger entry.
        mover.GameObject.Layer = 10;
        Run(s, 2);
        Assert.Equal(new[] { (Collider)zone }, log.Triggers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisabledColliderOrInactiveObjectReportsNothingAndIsNotHit(bool deactivateObject)
    {
        using var s = new Scene();
        Floor(s);
        var zone = Box(s, "Zone", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        var wall = Box(s, "Wall", new Vector3(4f, 1f, 0f), new Vector3(0.5f, 2f, 4f));
        var zoneLog = Log(zone);
        // Both ways of switching off are applied before the first step, so the colliders have
        // never been active in the world.
        if (deactivateObject) { zone.GameObject.SetActive(false); wall.GameObject.SetActive(false); }
        else { zone.Enabled = false; wall.Enabled = false; }
        var cc = Controller(s, Vector3.Zero);

        // Thirty moves of 0.2 make 6 units, through the zone at x = 2 and the wall at x = 4.
        for (int i = 0; i < 30; i++) { cc.Move(new Vector3(0.2f, 0f, 0f)); s.Step(Frame, default); }

        Assert.Empty(zoneLog.Triggers);
        Assert.Empty(Log(cc).Triggers);
        Assert.DoesNotContain(wall, Log(cc).Hits);
        Assert.True(cc.Transform.Position.X > 5f, "walked through the switched-off wall");
        // The controller now stands on the ray's line at about x = 6 and would be hit itself, so
        // it is switched off before the queries.
        cc.Enabled = false;
        Assert.False(s.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 10f, LayerMask.ALL, out _));
        // The sphere's lowest point is at 1 - 0.8 = 0.2, clear of the floor, so the disabled zone
        // is the one thing it could find.
        Assert.Equal(0, s.Physics.OverlapSphere(new Vector3(2f, 1f, 0f), 0.8f, LayerMask.ALL, new List<Collider>()));
    }

    [Fact]
    public void TeleportWithTheControllerDisabledLandsExactly()
    {
        using var s = new Scene();
        Floor(s);
        Box(s, "Obstacle", new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 2f));
        var cc = Controller(s, Vector3.Zero);
        Settle(s, cc);

        cc.Enabled = false;
        var target = new Vector3(5.3f, 0.5f, 4.7f); // inside the obstacle
        cc.Transform.Position = target;
        // A disabled controller does not move and reports no collision flags; the position check
        // after the steps confirms it stayed put.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Run(s, 3);
        Assert.Equal(target, cc.Transform.Position);
        cc.Enabled = true;
        Run(s, 3);
        // Enabling it inside the obstacle does not push it out: steps alone leave the position
        // exactly as it was set.
        Assert.Equal(target, cc.Transform.Position);
    }

    [Fact]
    public void DebugShapesListEveryEnabledCollider()
    {
        using var s = new Scene();
        Floor(s);
        var off = Box(s, "Off", Vector3.One, Vector3.One);
        off.Enabled = false;
        Controller(s, Vector3.Zero);
        var shapes = new List<DebugShape>();
        s.Physics.GetDebugShapes(shapes);
        // The disabled box is left out, which leaves the floor and the controller, listed in the
        // order they were created.
        Assert.Equal(2, shapes.Count);
        Assert.Equal(DebugShapeKind.Box, shapes[0].Kind);
        // Sizes are full edge lengths, not half extents.
        Assert.Equal(new Vector3(40f, 1f, 40f), shapes[0].Size);
        Assert.Equal(DebugShapeKind.Capsule, shapes[1].Kind);
        Assert.Equal(2f, shapes[1].Height, 4);
        // The shape's matrix places the capsule's middle: the feet at the origin plus the
        // controller's Center of 1 upwards.
        Assert.Equal(new Vector3(0f, 1f, 0f), shapes[1].World.Translation);
    }
}
