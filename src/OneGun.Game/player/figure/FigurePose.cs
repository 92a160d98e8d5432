using System.Numerics;
using System.Runtime.CompilerServices;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Poses a character figure after every frame from its animator's parameters (the
/// <see cref="AnimatorParams.Posed"/> ones) and the animator's
/// own clock, so the playback speed scales every motion (0 freezes the figure, 2 plays the fall
/// twice as fast). Each motion is a layer with a weight that follows its parameter over
/// <see cref="blendTime"/> seconds of animation time, so poses never pop.
/// </summary>
/// <remarks>
/// Angles are Euler degrees per joint (x pitch, y yaw, z roll). Limbs hang along −y from their
/// joint: a positive pitch swings a limb backwards, a positive roll moves its end towards +x.
/// The spine and head point up: a positive pitch leans them forward.
/// </remarks>
public sealed class FigurePose : Behaviour
{
    public const int JOINT_COUNT = 15;

    private const int Hips = 0, Spine = 1, Head = 2, UpperArmL = 3, ForearmL = 4, HandL = 5,
        UpperArmR = 6, ForearmR = 7, HandR = 8, ThighL = 9, ShinL = 10, FootL = 11,
        ThighR = 12, ShinR = 13, FootR = 14;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Seconds of animation time over which a motion fades in or out.</summary>
    public float blendTime = 0.15f;

    /// <summary>Seconds of animation time from standing to lying on the back.</summary>
    public float deathTime = 0.6f;

    /// <summary>Run stride cycles per second at the slowest and the fastest run speed.</summary>
    public float minStrideRate = 1.1f, maxStrideRate = 2.6f;

    /// <summary>Thigh swing in degrees at the slowest and the fastest run speed.</summary>
    public float minStride = 12f, maxStride = 50f;

    private Rig? rig;
    // A joint's angles, kept inside this component (no arrays to chase in a frame that finds little in the caches).
    [System.Runtime.CompilerServices.InlineArray(JOINT_COUNT)]
    private struct JointAngles { private Vector3 first; }

    // The pose being made and the motion being mixed into it live only while a figure is posed, so
    // every figure posed on this thread works in the same few lines of memory, which stay in the
    // cache from one figure to the next (each figure's own would have to be fetched every frame).
    private sealed class Workspace { public JointAngles Pose, Layer; }
    [ThreadStatic] private static Workspace? threadWorkspace;
    private Workspace work = null!;
    private ref JointAngles pose => ref work.Pose;
    private ref JointAngles layer => ref work.Layer;
    private Vector3 appliedHips;
    private bool anyApplied;
    private Vector3 hipsRest;
    private Vector3 hipsOffset, layerHipsOffset;

    // Arm chain in the spine's space: shoulders and the bone lengths.
    private Vector3 shoulderL, shoulderR;
    private float upperArmLength = 0.29f, forearmLength = 0.26f;

    private Animator? animator;
    private WeaponHoldPos? hold;

    private bool clockStarted;
    private float lastTime;
    private float idle0 = 1f, idle1, idle2;
    private float speed, runWeight, gunWeight, combatWeight, danceWeight, deathWeight;
    private float stridePhase;
    private bool wasDied, wasCombat, wasDance;
    private float diedAt, combatAt, danceAt;

    // Where the hands go for each weapon type, in the spine's space: the right hand's grip and the
    // point ahead of it that the weapon points at (the left hand reaches towards it).
    private static readonly Vector3[] GripPoints =
    {
        new(0.06f, 0.33f, 0.24f),  // 0: rifle at the shoulder
        new(0.12f, 0.40f, 0.44f),  // 1: pistol, one arm out
        new(0.08f, 0.15f, 0.24f),  // 2: held low at the hip
    };
    private static readonly Vector3[] SupportPoints =
    {
        new(0.05f, 0.36f, 0.52f),
        new(0.12f, 0.42f, 0.74f),
        new(0.07f, 0.20f, 0.52f),
    };

    /// <summary>The rig the figure is posed on (none before the figure is built); its bones are the joints in <see cref="FigureJoint"/> order.</summary>
    public Rig? Rig => rig;

    /// <summary>Where a posed joint is in the world.</summary>
    public Vector3 JointPosition(FigureJoint joint) => rig!.BonePosition((int)joint);

    /// <summary>How a posed joint is turned in the world.</summary>
    public Quaternion JointRotation(FigureJoint joint) => rig!.BoneRotation((int)joint);

    /// <summary>How far the current fall has got, from 0 (standing, or alive) to 1 (lying still).</summary>
    public float DeathProgress => deathWeight <= 0f ? 0f : MathX.Clamp01((lastTime - diedAt) / deathTime);

    /// <summary>Called by the figure builder: the rig whose bones are the joints in <see cref="FigureJoint"/> order, and the arm chain.</summary>
    internal void Bind(Rig bones, Vector3 leftShoulder, Vector3 rightShoulder, float upperArm, float forearm)
    {
        rig = bones;
        anyApplied = false;
        hipsRest = bones.GetLocalPosition(Hips);
        shoulderL = leftShoulder;
        shoulderR = rightShoulder;
        upperArmLength = upperArm;
        forearmLength = forearm;
    }

    /// <summary>The right hand's grip point of a weapon type, in the spine's space.</summary>
    public static Vector3 GripPoint(int weaponType) => GripPoints[ClampType(weaponType)];

    /// <summary>The point a weapon of this type points at from the grip, in the spine's space.</summary>
    public static Vector3 SupportPoint(int weaponType) => SupportPoints[ClampType(weaponType)];

    private static int ClampType(int weaponType) => (uint)weaponType < 3u ? weaponType : 0;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        hold = GetComponent<WeaponHoldPos>();
    }

    protected override void LateUpdate()
    {
        var a = animator;
        if (a is null || rig is null) return;
        work = threadWorkspace ??= new Workspace();

        float t = a.Time;
        if (!clockStarted) { clockStarted = true; lastTime = t; }
        float dt = t - lastTime;
        if (dt < 0f) dt = 0f;
        lastTime = t;

        ReadParameters(a, t, dt, out int weaponType);

        // Base: standing with the three idle variants mixed by their weights.
        ComposeIdle(t);
        if (runWeight > 0f) { ComposeRun(); Mix(layerHipsOffset, runWeight, Hips, FootR); }
        if (gunWeight > 0f)
        {
            ComposeGun(weaponType);
            // A pistol is held in one hand: the left arm keeps what it was doing.
            Mix(layerHipsOffset, gunWeight, weaponType == 1 ? UpperArmR : UpperArmL, HandR);
        }
        if (combatWeight > 0f) { ComposeCombat(t - combatAt); Mix(layerHipsOffset, combatWeight, Hips, HandR); }
        if (danceWeight > 0f) { ComposeDance(t - danceAt); Mix(layerHipsOffset, danceWeight, Hips, FootR); }
        if (deathWeight > 0f) { ComposeDeath(MathX.Clamp01((t - diedAt) / deathTime)); Mix(layerHipsOffset, deathWeight, Hips, FootR); }

        Apply(weaponType);
    }

    private void ReadParameters(Animator a, float t, float dt, out int weaponType)
    {
        float step = blendTime > 0f ? dt / blendTime : 1f;

        int idleType = a.GetInteger(AnimatorParams.IDLE_TYPE);
        idle0 = MoveTowards(idle0, idleType == 0 || (uint)idleType > 2u ? 1f : 0f, step);
        idle1 = MoveTowards(idle1, idleType == 1 ? 1f : 0f, step);
        idle2 = MoveTowards(idle2, idleType == 2 ? 1f : 0f, step);

        speed = MoveTowards(speed, MathX.Clamp01(a.GetFloat(AnimatorParams.MOVE_SPEED)), step);
        runWeight = MathX.Clamp01(speed / 0.15f);
        stridePhase += Tau * (minStrideRate + (maxStrideRate - minStrideRate) * speed) * dt * runWeight;
        if (stridePhase > Tau) stridePhase -= Tau;

        bool gun = a.GetBool(AnimatorParams.HAS_GUN);
        weaponType = a.GetInteger(AnimatorParams.WEAPON_TYPE);
        gunWeight = MoveTowards(gunWeight, gun ? 1f : 0f, step);

        bool combat = a.GetBool(AnimatorParams.IS_CLOSE_COMBAT);
        if (combat && !wasCombat) combatAt = t;
        wasCombat = combat;
        combatWeight = MoveTowards(combatWeight, combat ? 1f : 0f, step * 1.5f);

        bool dance = a.GetBool(AnimatorParams.IS_DANCE);
        if (dance && !wasDance) danceAt = t;
        wasDance = dance;
        danceWeight = MoveTowards(danceWeight, dance ? 1f : 0f, step);

        bool died = a.GetBool(AnimatorParams.IS_DIED);
        if (died && !wasDied) diedAt = t;
        wasDied = died;
        deathWeight = MoveTowards(deathWeight, died ? 1f : 0f, step);
    }

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static float MoveTowards(float v, float target, float maxStep)
    {
        if (v < target) return MathF.Min(v + maxStep, target);
        return MathF.Max(v - maxStep, target);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    private void Mix(Vector3 hips, float w, int first, int last)
    {
        for (int i = first; i <= last; i++) pose[i] = Vector3.Lerp(pose[i], layer[i], w);
        if (first == Hips) hipsOffset = Vector3.Lerp(hipsOffset, hips, w);
    }

    private static void Rest(Span<Vector3> p)
    {
        for (int i = 0; i < JOINT_COUNT; i++) p[i] = Vector3.Zero;
        p[UpperArmL] = new Vector3(0f, 0f, -5f);
        p[UpperArmR] = new Vector3(0f, 0f, 5f);
        p[ForearmL] = new Vector3(-8f, 0f, 0f);
        p[ForearmR] = new Vector3(-8f, 0f, 0f);
    }

    // ----- idle: breathing (0), looking around (1), shifting the weight (2) -----

    private void ComposeIdle(float t)
    {
        Rest(pose);
        float total = idle0 + idle1 + idle2;
        float w0 = idle0 / total, w1 = idle1 / total, w2 = idle2 / total;

        float breath = MathF.Sin(Tau * 0.35f * t);
        float look = MathF.Sin(Tau * 0.22f * t);
        float glance = MathF.Sin(Tau * 0.5f * t + 1f);
        float shift = MathF.Sin(Tau * 0.3f * t);

        // Breathing: the chest rises and falls, shoulders lift a little.
        pose[Spine].X += w0 * (2f + 2f * breath);
        pose[Head].X += w0 * (-2f * breath);
        pose[UpperArmL].Z += w0 * (-2.5f * breath);
        pose[UpperArmR].Z += w0 * (2.5f * breath);

        // Looking around: the head and chest turn from side to side, hands held behind the back.
        pose[Head].Y += w1 * 55f * look;
        pose[Head].X += w1 * (-6f + 6f * glance);
        pose[Spine].Y += w1 * 14f * look;
        pose[UpperArmL].X += w1 * 18f;
        pose[UpperArmR].X += w1 * 18f;
        pose[ForearmL].X += w1 * -40f;
        pose[ForearmR].X += w1 * -40f;

        // Shifting the weight: the hips sway from foot to foot, the free knee bends, the chest counters.
        float sway = 0.07f * shift;
        float legRoll = -MathF.Atan2(sway, 0.9f) * MathX.Rad2Deg;
        hipsOffset = new Vector3(w2 * sway, w0 * 0.006f * breath - w2 * 0.02f * MathF.Abs(shift), 0f);
        pose[Hips].Z += w2 * 5f * shift;
        pose[ThighL].Z += w2 * (legRoll - 5f * shift);
        pose[ThighR].Z += w2 * (legRoll - 5f * shift);
        pose[FootL].Z += w2 * -legRoll;
        pose[FootR].Z += w2 * -legRoll;
        pose[ShinL].X += w2 * 18f * MathF.Max(0f, -shift);
        pose[ThighL].X += w2 * -8f * MathF.Max(0f, -shift);
        pose[ShinR].X += w2 * 18f * MathF.Max(0f, shift);
        pose[ThighR].X += w2 * -8f * MathF.Max(0f, shift);
        pose[Spine].Z += w2 * -8f * shift;
        pose[Head].Z += w2 * 4f * shift;
        pose[UpperArmL].Z += w2 * (-6f - 4f * shift);
        pose[UpperArmR].Z += w2 * (6f - 4f * shift);
    }

    // ----- run: stride and arm swing grow with the speed -----

    private void ComposeRun()
    {
        Rest(layer);
        float k = speed;
        float s = MathF.Sin(stridePhase), c = MathF.Cos(stridePhase);
        float stride = minStride + (maxStride - minStride) * k;
        float knee = 20f + 60f * k;

        layer[ThighL].X = -stride * s;
        layer[ThighR].X = stride * s;
        layer[ShinL].X = 8f + knee * MathF.Max(0f, c);
        layer[ShinR].X = 8f + knee * MathF.Max(0f, -c);
        layer[FootL].X = -0.3f * layer[ShinL].X;
        layer[FootR].X = -0.3f * layer[ShinR].X;

        float swing = 0.8f * stride;
        layer[UpperArmL].X = swing * s;
        layer[UpperArmR].X = -swing * s;
        layer[UpperArmL].Z = -8f;
        layer[UpperArmR].Z = 8f;
        layer[ForearmL].X = -(30f + 50f * k);
        layer[ForearmR].X = -(30f + 50f * k);

        layer[Spine].X = 4f + 12f * k;
        layer[Spine].Y = 8f * k * s;
        layer[Hips].Y = -8f * k * s;
        layer[Head].X = -0.6f * layer[Spine].X;
        layer[Head].Y = -layer[Spine].Y;
        layerHipsOffset = new Vector3(0f, -0.02f * k - 0.045f * k * MathF.Abs(c), 0f);
    }

    // ----- holding the weapon: both arms reach for the grip and the support point -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // left out of the precompiled build: see WarmUp
    private void ComposeGun(int weaponType)
    {
        Rest(layer);
        var grip = GripPoint(weaponType);
        var support = SupportPoint(weaponType);
        SolveArm(shoulderR, grip, new Vector3(0.7f, -1f, -0.3f), out layer[UpperArmR], out layer[ForearmR]);
        SolveArm(shoulderL, Vector3.Lerp(grip, support, 0.85f), new Vector3(-0.7f, -1f, -0.3f), out layer[UpperArmL], out layer[ForearmL]);
    }

    /// <summary>Two-bone reach: the upper arm and forearm angles that put the wrist on <paramref name="target"/>
    /// (or as close as the arm reaches), the elbow bending towards <paramref name="pole"/>.</summary>
    private void SolveArm(Vector3 shoulder, Vector3 target, Vector3 pole, out Vector3 upper, out Vector3 fore)
    {
        float l1 = upperArmLength, l2 = forearmLength;
        var toTarget = target - shoulder;
        float d = toTarget.Length();
        var dir = d > 1e-5f ? toTarget / d : -Vector3.UnitY;
        d = Math.Clamp(d, MathF.Abs(l1 - l2) + 0.01f, l1 + l2 - 0.001f);

        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        var side = pole - Vector3.Dot(pole, dir) * dir;
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var upperDir = dir * cosA + side * MathF.Sqrt(1f - cosA * cosA);
        var elbow = shoulder + upperDir * l1;
        var foreDir = MathX.NormalizeSafe(shoulder + dir * d - elbow);

        upper = HangingAngles(upperDir);
        var upperRot = MathX.Euler(upper);
        fore = HangingAngles(Vector3.Transform(foreDir, Quaternion.Inverse(upperRot)));
    }

    /// <summary>Pitch and roll that turn a limb hanging along −y to point along <paramref name="dir"/>.</summary>
    private static Vector3 HangingAngles(Vector3 dir)
    {
        float roll = MathF.Asin(Math.Clamp(dir.X, -1f, 1f));
        float pitch = MathF.Atan2(-dir.Z, -dir.Y);
        return new Vector3(pitch * MathX.Rad2Deg, 0f, roll * MathX.Rad2Deg);
    }

    // ----- close combat: a lunge with a sweeping strike, repeated while it lasts -----

    private void ComposeCombat(float since)
    {
        for (int i = 0; i <= HandR; i++) layer[i] = pose[i];
        float cycle = since / 0.45f;
        cycle -= MathF.Floor(cycle);
        float strike = 0.5f - 0.5f * MathF.Cos(Tau * cycle);

        layer[Spine] = new Vector3(16f, 30f - 60f * strike, 0f);
        layer[Head] = new Vector3(-10f, -0.7f * layer[Spine].Y, 0f);
        layer[UpperArmR] = new Vector3(-80f, 75f - 110f * strike, 0f);
        layer[ForearmR] = new Vector3(-25f + 15f * strike, 0f, 0f);
        layer[HandR] = Vector3.Zero;
        layer[UpperArmL] = new Vector3(25f, 0f, -25f);
        layer[ForearmL] = new Vector3(-50f, 0f, 0f);
        layerHipsOffset = hipsOffset + new Vector3(0f, -0.05f, 0.06f + 0.08f * strike);
    }

    // ----- dance: bounce on the beat, hips sway, arms waving overhead -----

    private void ComposeDance(float since)
    {
        Rest(layer);
        float beat = MathF.Abs(MathF.Sin(MathF.PI * 2f * since));      // two bounces a second
        float sway = MathF.Sin(Tau * since);
        float wave = MathF.Sin(Tau * 2f * since);

        layer[Hips] = new Vector3(0f, 18f * sway, 6f * sway);
        layerHipsOffset = new Vector3(0.05f * sway, -0.05f * beat, 0f);
        layer[Spine] = new Vector3(4f, -10f * sway, -8f * sway);
        layer[Head] = new Vector3(12f * beat - 4f, 0f, 12f * sway);

        layer[UpperArmL] = new Vector3(0f, 0f, -(145f + 20f * wave));
        layer[UpperArmR] = new Vector3(0f, 0f, 145f - 20f * wave);
        layer[ForearmL] = new Vector3(0f, 0f, -30f * wave);
        layer[ForearmR] = new Vector3(0f, 0f, -30f * wave);

        float squat = 0.5f + 0.5f * beat;
        layer[ThighL] = new Vector3(-16f * squat, 0f, -4f - 6f * sway);
        layer[ThighR] = new Vector3(-16f * squat, 0f, 4f - 6f * sway);
        layer[ShinL] = new Vector3(32f * squat, 0f, 0f);
        layer[ShinR] = new Vector3(32f * squat, 0f, 0f);
        layer[FootL] = new Vector3(-16f * squat, 0f, 6f * sway);
        layer[FootR] = new Vector3(-16f * squat, 0f, 6f * sway);
    }

    // ----- death: the legs buckle and the body falls backwards, then lies still -----

    private void ComposeDeath(float p)
    {
        Rest(layer);
        float fall = p * p;                     // speeds up like a real fall
        float angle = 90f * fall;
        float rad = angle * MathX.Deg2Rad;
        float buckle = MathF.Sin(MathF.PI * p);

        layer[Hips] = new Vector3(-angle, 0f, 0f);
        float rest = hipsRest.Y;
        layerHipsOffset = new Vector3(0f, (0.12f + (rest - 0.12f) * MathF.Cos(rad)) - rest - 0.08f * buckle, -0.8f * MathF.Sin(rad));
        layer[Spine] = new Vector3(5f * fall, 0f, 0f);
        layer[Head] = new Vector3(12f * fall, 25f * fall, 0f);
        layer[UpperArmL] = new Vector3(-20f * buckle, 0f, -5f - 70f * fall);
        layer[UpperArmR] = new Vector3(-20f * buckle, 0f, 5f + 60f * fall);
        layer[ForearmL] = new Vector3(-15f + 5f * fall, 0f, 0f);
        layer[ForearmR] = new Vector3(-15f, 0f, 0f);
        layer[ThighL] = new Vector3(-35f * buckle, 0f, -6f * fall);
        layer[ThighR] = new Vector3(-20f * buckle, 0f, 8f * fall);
        layer[ShinL] = new Vector3(55f * buckle + 10f * fall, 0f, 0f);
        layer[ShinR] = new Vector3(40f * buckle + 4f * fall, 0f, 0f);
        layer[FootL] = new Vector3(-30f * fall, 0f, 0f);
        layer[FootR] = new Vector3(-25f * fall, 0f, 0f);
    }

    private void Apply(int weaponType)
    {
        var r = rig!;
        bool all = !anyApplied;
        for (int i = 0; i < JOINT_COUNT; i++)
        {
            // An unchanged joint (bit for bit what the rig was last given) is not turned again.
            var angles = pose[i];
            if (!all && SameBits(angles, r.GetLocalTurn(i))) continue;
            r.SetLocalTurn(i, angles);
        }
        var hips = hipsRest + hipsOffset;
        if (all || !SameBits(hips, appliedHips))
        {
            r.SetLocalPosition(Hips, hips);
            appliedHips = hips;
        }
        anyApplied = true;

        var h = hold;
        if (h is null) return;
        // The grip keeps the figure's heading, and the support point moves to the current weapon's
        // reach, so a weapon fixed at the grip and aimed at the support point points ahead.
        if (h.anchorHold is { } grip) grip.Rotation = Transform.Rotation;
        if (h.anchorSupport is { } support) support.LocalPosition = SupportPoint(weaponType);
    }
}
