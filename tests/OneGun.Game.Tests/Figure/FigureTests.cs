/*
 * Checks the character figures from catalogue to motion, using a rig that steps a real scene at 60
 * frames per second. The model tests build skins and look at hierarchy, proportions, weapon
 * anchors and prices, while the motion tests set animator parameters, step, and measure joint
 * positions over time. A parameter shows in the pose after a later step, so the tests follow the
 * order set, step, read. Thresholds are in world units, and +z is ahead unless a test turns the
 * character.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Figure;

/// <summary>A real scene with one character: character root → model holder → skin model.</summary>
internal sealed class FigureRig
{
    public readonly Scene Scene = new();
    public readonly GameObject Character;
    public readonly GameObject Model;
    public readonly Animator Animator;
    public readonly FigurePose Pose;
    public readonly WeaponHoldPos Hold;

    public FigureRig(int skin = 0)
    {
        // The nesting matters: game code reaches the model as the first child of the character's
        // first child, so the holder must sit between the two.
        Character = Scene.CreateObject("Player");
        var holder = Scene.CreateObject("ObjectHolder", Character.Transform);
        Model = Scene.Instantiate(SkinCatalog.Template(skin), holder.Transform);
        Animator = Model.GetComponent<Animator>()!;
        Pose = Model.GetComponent<FigurePose>()!;
        Hold = Model.GetComponent<WeaponHoldPos>()!;
        // Steps once, so joints and anchors are read from a scene that has run a frame even if the
        // test reads them straight away.
        Step();
    }

    public void Step(float seconds = 1f / 60f)
    {
        // The frame count is rounded and never below 1, so a call without arguments is exactly one
        // frame and 0.25 s is 15.
        int frames = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (int i = 0; i < frames; i++) Scene.Step(1f / 60f, default);
    }

    /// <summary>
    /// Reads the position from the joint's own transform, so moving or turning the character
    /// changes the result too.
    /// </summary>
    public Vector3 At(FigureJoint joint) => Pose.GetJoint(joint)!.Position;
    public float HeadHeight => Hold.anchorHead!.Position.Y;

    /// <summary>Range (max − min) of a joint's world coordinate, sampled every frame for <paramref name="seconds"/>.</summary>
    public float Range(FigureJoint joint, Func<Vector3, float> axis, float seconds)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            Step();
            float v = axis(At(joint));
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return max - min;
    }

    /// <summary>
    /// Holds the joints in enum order, which lets a caller cast an index back to the joint for a
    /// failure message.
    /// </summary>
    public Vector3[] Snapshot()
    {
        var all = new Vector3[FigurePose.JOINT_COUNT];
        for (int i = 0; i < all.Length; i++) all[i] = At((FigureJoint)i);
        return all;
    }
}

public class FigureModelTests
{
    /// <summary>
    /// Yields the catalogue's indices, so a skin added there is covered without touching the tests.
    /// </summary>
    public static TheoryData<int> Skins()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < SkinCatalog.Count; i++) d.Add(i);
        return d;
    }

    [Theory, MemberData(nameof(Skins))]
    public void EveryModelStandsUpWithItsFittingsWhereTheGameLooks(int skin)
    {
        var rig = new FigureRig(skin);

        // The game finds the fittings on the first child of the character's first child.
        var model = rig.Character.Transform.GetChild(0).GetChild(0);
        var hold = model.GameObject.GetComponent<WeaponHoldPos>();
        Assert.NotNull(hold);
        Assert.NotNull(model.GameObject.GetComponent<Animator>());
        Assert.NotNull(hold!.anchorHead);
        Assert.NotNull(hold.anchorHold);
        Assert.NotNull(hold.anchorSupport);

        // Proportions: feet on the floor, head at the top, hands hanging down to the hips.
        Assert.InRange(rig.At(FigureJoint.FootL).Y, 0.03f, 0.12f);
        Assert.InRange(rig.HeadHeight, 1.55f, 1.8f);
        Assert.InRange(rig.At(FigureJoint.HandR).Y, 0.8f, 1.0f);
        Assert.True(rig.At(FigureJoint.HandR).X > 0.15f, "the right hand is on the +x side");
        // The anchor may sit up to 0.1 units from the hand joint, since a grip lies in the palm
        // and not at the joint itself.
        Assert.True(Vector3.Distance(hold.anchorHold.Position, rig.At(FigureJoint.HandR)) < 0.1f, "the grip is in the right hand");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void HoldingAWeaponPointsItAheadAndTurnsWithTheCharacter(int weaponType)
    {
        var rig = new FigureRig();
        // With the character turned away from the default heading, a weapon pose fixed to world
        // axes would still point along +z and fail.
        rig.Character.Transform.Rotation = MathX.Euler(0f, 90f, 0f);     // facing +x
        rig.Animator.SetBool(AnimatorParams.HAS_GUN, true);
        rig.Animator.SetInteger(AnimatorParams.WEAPON_TYPE, weaponType);
        // Half a second (30 frames) lets the arms finish blending into the weapon pose before
        // anything is measured.
        rig.Step(0.5f);

        var hold = rig.Hold.anchorHold!.Position;
        // The weapon's direction is taken as the line from the grip anchor to the support anchor.
        // A dot product above 0.95 allows about 18 degrees off the heading; the 0.99 asked of the
        // grip itself allows about 8.
        var aim = Vector3.Normalize(rig.Hold.anchorSupport!.Position - hold);
        Assert.True(Vector3.Dot(aim, Vector3.UnitX) > 0.95f, $"weapon points along {aim}");
        Assert.True(hold.X > 0.2f && hold.Y > 1.0f, $"the grip {hold} is raised in front of the body");
        Assert.True(Vector3.Dot(rig.Hold.anchorHold.Forward, Vector3.UnitX) > 0.99f, "the grip keeps the character's heading");
    }

    [Fact]
    public void CatalogStartsWithTheSuitAndEverySkinLooksAndCostsDifferent()
    {
        Assert.True(SkinCatalog.Count >= 4);
        Assert.Equal("Suit", SkinCatalog.Name(0));
        Assert.Equal(0, SkinCatalog.Price(0));

        var torsoColours = new HashSet<Color>();
        var names = new HashSet<string>();
        // The models are all placed in this one scene, since just their colours are read and no
        // frame is stepped.
        var scene = new Scene();
        for (int i = 0; i < SkinCatalog.Count; i++)
        {
            // Index 0 has no predecessor. From 1 on the price must be strictly higher, so two
            // equal prices fail as well.
            if (i > 0) Assert.True(SkinCatalog.Price(i) > SkinCatalog.Price(i - 1), "prices rise along the shop");
            // Asking twice must return the same object, so a template is not rebuilt per call.
            Assert.Same(SkinCatalog.Template(i), SkinCatalog.Template(i));
            var model = scene.Instantiate(SkinCatalog.Template(i));
            var torso = model.GetComponent<FigurePose>()!.GetJoint(FigureJoint.Spine)!.GameObject.GetComponent<Renderer>()!;
            // Add returns false for a colour already in the set, which makes it the uniqueness
            // check; names are handled the same way.
            Assert.True(torsoColours.Add(torso.Color), $"{SkinCatalog.Name(i)} has a torso colour of its own");
            Assert.True(names.Add(SkinCatalog.Name(i)));
        }
    }
}

public class FigureMotionTests
{
    /// <summary>
    /// The first 18 frames are left out so that the blend from standing to running does not widen
    /// the range; the 120 after them are measured.
    /// </summary>
    private static float Stride(float moveSpeed)
    {
        var rig = new FigureRig();
        rig.Animator.SetFloat(AnimatorParams.MOVE_SPEED, moveSpeed);
        rig.Step(0.3f);
        return rig.Range(FigureJoint.FootL, p => p.Z, 2f);
    }

    [Fact]
    public void RunningSwingsTheLegsAndTheStrideGrowsWithTheSpeed()
    {
        float still = Stride(0f), slow = Stride(0.3f), fast = Stride(1f);
        Assert.True(still < 0.03f, $"idle feet stay put (moved {still})");
        Assert.True(fast > 0.5f, $"a full-speed run swings the feet (moved {fast})");
        // Tests proportion as well as order: the slow stride must be clearly above idle and
        // clearly below the full run.
        Assert.True(slow > 3f * still && slow < 0.8f * fast, $"stride {still} < {slow} < {fast}");
    }

    [Fact]
    public void EachIdleVariantMovesDifferently()
    {
        // Returns the spread of the head's direction and, through the out parameter, the sideways
        // travel of the hips, both from one 5 s run on a rig of its own.
        float HeadTurn(int idle, out float hipSway)
        {
            var rig = new FigureRig();
            rig.Animator.SetInteger(AnimatorParams.IDLE_TYPE, idle);
            rig.Step(0.3f);
            float turn = 0f, swayMin = float.MaxValue, swayMax = float.MinValue;
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 300; i++)
            {
                rig.Step();
                // For a unit forward vector this is the sine of the turn when the head is level,
                // so looking 30 degrees left and right spans 1.
                float x = rig.Pose.GetJoint(FigureJoint.Head)!.Forward.X;
                min = MathF.Min(min, x); max = MathF.Max(max, x);
                float h = rig.At(FigureJoint.Hips).X;
                swayMin = MathF.Min(swayMin, h); swayMax = MathF.Max(swayMax, h);
            }
            turn = max - min;
            hipSway = swayMax - swayMin;
            return turn;
        }

        float turn0 = HeadTurn(0, out float sway0);
        float turn1 = HeadTurn(1, out float sway1);
        float turn2 = HeadTurn(2, out float sway2);
        // Being four times larger than in the other variants shows the motion belongs to this idle
        // type and is not shared by all three.
        Assert.True(turn1 > 1f && turn1 > 4f * turn0 && turn1 > 4f * turn2, $"looking around turns the head ({turn0}, {turn1}, {turn2})");
        Assert.True(sway2 > 0.1f && sway2 > 4f * sway0 && sway2 > 4f * sway1, $"shifting the weight sways the hips ({sway0}, {sway1}, {sway2})");
    }

    /// <summary>
    /// The fall time shrinks with the playback speed: 0.6 / 2 = 0.3 s, so both cases end at the
    /// same point of the clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(2f, 0.3f)]    // a bot's death plays at double speed
    public void DyingFallsOverBackwardsWithinTheClipAndStaysDown(float playbackSpeed, float fallSeconds)
    {
        var rig = new FigureRig();
        rig.Animator.SetFloat(AnimatorParams.MOVE_SPEED, 1f);
        rig.Step(0.5f);
        rig.Animator.Speed = playbackSpeed;
        rig.Animator.SetBool(AnimatorParams.IS_DIED, true);

        // Half the fall is 18 frames at speed 1 and 9 at speed 2. The head must still be above 1.0
        // here, which rules out a collapse that happens at once.
        rig.Step(fallSeconds * 0.5f);
        Assert.True(rig.HeadHeight > 1.0f, $"half-way through the fall the head is still up ({rig.HeadHeight})");
        rig.Step(fallSeconds * 0.5f + 0.1f);
        Assert.True(rig.HeadHeight < 0.35f, $"the head lies near the floor ({rig.HeadHeight})");
        Assert.True(rig.Hold.anchorHead!.Position.Z < -0.8f, "fallen backwards");
        // Three further seconds would reveal a clip that loops or blends back to standing; the
        // lower bound keeps the head from sinking through the floor.
        rig.Step(3f);
        Assert.True(rig.HeadHeight < 0.35f && rig.HeadHeight > 0f, $"and stays there ({rig.HeadHeight})");
    }

    [Fact]
    public void PlaybackSpeedZeroFreezesThePoseWhateverTheParameters()
    {
        var rig = new FigureRig();
        rig.Animator.SetFloat(AnimatorParams.MOVE_SPEED, 1f);
        rig.Step(0.4f);
        rig.Animator.Speed = 0f;
        // The reference pose is taken after a frame at speed zero, so it belongs to the frozen
        // state and not to the last running frame.
        rig.Step();
        var frozen = rig.Snapshot();

        // Both flags would move the body and arms if the clock ran, so any leak into the frozen
        // pose exceeds the tiny tolerance.
        rig.Animator.SetBool(AnimatorParams.IS_DIED, true);
        rig.Animator.SetBool(AnimatorParams.HAS_GUN, true);
        rig.Step(1f);
        var later = rig.Snapshot();
        for (int i = 0; i < frozen.Length; i++)
            Assert.True(Vector3.Distance(frozen[i], later[i]) < 1e-5f, $"{(FigureJoint)i} moved while frozen");

        rig.Animator.Speed = 1f;
        rig.Step(1f);
        Assert.True(rig.HeadHeight < 0.35f, "the death plays once the clock runs again");
    }

    [Fact]
    public void TakingTheWeaponBlendsTheArmsInsteadOfSnapping()
    {
        var rig = new FigureRig();
        var before = rig.Hold.anchorHold!.Position;
        rig.Animator.SetBool(AnimatorParams.HAS_GUN, true);
        float largestStep = 0f;
        var last = before;
        // Covers 0.5 s. Tracking the largest single-frame move exposes a jump that the start and
        // end positions alone would hide.
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            var now = rig.Hold.anchorHold.Position;
            largestStep = MathF.Max(largestStep, Vector3.Distance(now, last));
            last = now;
        }
        float total = Vector3.Distance(before, last);
        Assert.True(total > 0.3f, $"the hand comes up to the grip ({total})");
        Assert.True(largestStep < 0.25f * total, $"no frame jumps (largest step {largestStep} of {total})");
    }

    [Fact]
    public void DancingRaisesTheHandsAndCloseCombatSwingsTheRightArm()
    {
        var dancer = new FigureRig();
        dancer.Animator.SetBool(AnimatorParams.IS_DANCE, true);
        // The hands need time to rise, so the height comparison waits 30 frames.
        dancer.Step(0.5f);
        Assert.True(dancer.At(FigureJoint.HandL).Y > dancer.HeadHeight && dancer.At(FigureJoint.HandR).Y > dancer.HeadHeight, "hands up above the head");
        Assert.True(dancer.Range(FigureJoint.Hips, p => p.Y, 1f) > 0.03f, "bouncing on the beat");

        var fighter = new FigureRig();
        fighter.Animator.SetBool(AnimatorParams.IS_CLOSE_COMBAT, true);
        fighter.Step(0.2f);
        Assert.True(fighter.Range(FigureJoint.HandR, p => p.X, 0.5f) > 0.3f, "the strike sweeps across");
        Assert.True(fighter.At(FigureJoint.Head).Z > 0.05f, "leaning into the lunge");
    }
}
