using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The built-in player: plays through the same pointer a person uses, from what is on screen. It
/// taps a shown button (the result panel's, the shop's close button), taps a free spot of the menu
/// (never the shop button) once the menu has been up a moment, and in play keeps a finger down. What
/// it sees on screen steers it: the free weapon's marker draws it in, the marker under an armed bot
/// sends it the other way, and with the marker under its own runner it goes for the nearest bot in
/// view. With nothing of that in view it moves the finger in slowly changing directions, turning back
/// before the screen's edges and when the view stops moving (the runner is blocked). It reads only
/// what a player sees (the shown widgets, the stick and what the camera shows), never the game's state.
/// </summary>
public sealed class Autopilot : IPointerDriver
{
    /// <summary>Seconds the menu is shown before the autopilot taps it.</summary>
    private const float MenuWaitSeconds = 1f;
    /// <summary>Seconds after a tap before the next decision (the screen reacts meanwhile).</summary>
    private const float TapCooldownSeconds = 0.35f;
    /// <summary>Finger speed while dragging, fractions of the screen width per second.</summary>
    private const float FingerSpeed = 0.3f;
    /// <summary>Margin kept from the screen's edges, fraction of the shorter side.</summary>
    private const float EdgeMargin = 0.22f;
    /// <summary>Largest turn rate of the finger's direction, radians per second.</summary>
    private const float MaxTurnRate = 2.2f;

    // the button of each shown graphic that is an image with one, for the shown list of shownVersion
    private readonly List<Button?> shownButtons = new(256);
    private int shownVersion = -1;
    private readonly List<UIRaycastResult> hits = new(16);
    private uint rng;
    private bool held;
    private Vector2 finger;
    private Vector2 tapPoint;
    private int releaseNext;
    private float cooldown;
    private float menuTime;
    private float angle;
    private float turnRate;
    private float turnTimer;
    private Vector3 viewMark;
    private float stuckTimer;

    /// <summary>Seconds between two looks at how far the view has moved while dragging.</summary>
    private const float StuckCheckSeconds = 0.8f;
    /// <summary>Less movement of the view than this (units) over a check means the runner is blocked.</summary>
    private const float StuckDistance = 0.6f;

    /// <summary>An armed bot nearer the runner than this on screen (fraction of the width) is fled from.</summary>
    private const float FleeDistance = 0.55f;
    /// <summary>Largest turn rate of the run while steering for or away from something, radians per second.</summary>
    private const float SteerTurnRate = 6f;
    /// <summary>Seconds of wandering after the runner got blocked while steering.</summary>
    private const float BlockedWanderSeconds = 1.2f;
    /// <summary>The marker under a character within this many pixels of the runner on screen is the runner's own.</summary>
    private const float OwnMarkerPixels = 40f;

    /// <summary>Where the stick's base is, as the stick shows it: it trails the finger at the stick's radius.</summary>
    private Vector2 stickBase;
    private float wanderTimer;

    public Autopilot(int seed = 1) => rng = (uint)seed * 2654435761u | 1u;

    public PointerSample NextSample(Scene scene)
    {
        float w = scene.Screen.Width, h = scene.Screen.Height;
        if (releaseNext > 0)
        {
            releaseNext = 0;
            held = false;
            return new PointerSample(false, tapPoint.X, tapPoint.Y);
        }
        float dt = scene.Time.Delta;
        if (cooldown > 0f)
        {
            cooldown -= dt;
            return Idle();
        }

        Look(scene, out bool hasButton, out Vector2 button, out bool menu, out bool playing);

        if (hasButton)
        {
            if (held) return Lift();
            return TapAt(button);
        }
        if (menu)
        {
            if (held) return Lift();
            menuTime += dt;
            if (menuTime < MenuWaitSeconds) return Idle();
            menuTime = 0f;
            return TapAt(FreeSpot(scene, w, h));
        }
        menuTime = 0f;
        if (playing) return Drag(scene, w, h);
        return held ? Lift() : Idle();
    }

    private PointerSample Idle() => new(false, finger.X, finger.Y);

    private PointerSample Lift()
    {
        held = false;
        return new PointerSample(false, finger.X, finger.Y);
    }

    private PointerSample TapAt(Vector2 p)
    {
        tapPoint = p;
        finger = p;
        held = true;
        releaseNext = 1;
        cooldown = TapCooldownSeconds;
        return new PointerSample(true, p.X, p.Y);
    }

    /// <summary>What the screen shows: a button to press (not the shop's), the menu (the shop
    /// button is up), the play HUD (the round timer is up). All of these are on the panels and
    /// the HUD; the canvases in the world (the health bars) hold none of them and are not read.</summary>
    private void Look(Scene scene, out bool hasButton, out Vector2 button, out bool menu, out bool playing)
    {
        hasButton = false; button = default; menu = false; playing = false;
        // Only a button's image is placed on the screen: laying out every widget each frame was a fifth of a
        // headless frame. The shown widgets, and which of them are buttons, are kept until the screen's
        // tree changes.
        var shown = scene.UI.ShownOverlays;
        if (scene.UI.ShownOverlaysVersion != shownVersion)
        {
            shownVersion = scene.UI.ShownOverlaysVersion;
            shownButtons.Clear();
            for (int i = 0; i < shown.Count; i++)
                shownButtons.Add(shown[i] is Image ? shown[i].GameObject.GetComponent<Button>() : null);
        }
        for (int i = 0; i < shown.Count; i++)
        {
            var go = shown[i].GameObject;
            if (go.Tag == Tags.SHOP) { menu = true; continue; }
            if (go.Name == "TimerFill") playing = true;
            if (shownButtons[i] is { Interactable: true } b && b.IsActiveAndEnabled
                && scene.UI.GetScreenRect(go.Transform) is { Width: > 0f, Height: > 0f } rect)
            {
                hasButton = true;
                button = rect.Center;
            }
        }
    }

    /// <summary>A point of the screen with no shop button under it (the centre first, then lower and higher).</summary>
    private Vector2 FreeSpot(Scene scene, float w, float h)
    {
        for (int k = 0; k < 7; k++)
        {
            float fy = 0.5f + (k % 2 == 0 ? 1f : -1f) * 0.06f * ((k + 1) / 2);
            var p = new Vector2(w * 0.5f, h * fy);
            if (!OverShop(scene, p)) return p;
        }
        return new Vector2(w * 0.5f, h * 0.75f);
    }

    private bool OverShop(Scene scene, Vector2 p)
    {
        scene.UI.RaycastAll(new Vector3(p.X, p.Y, 0f), hits);
        bool shop = false;
        for (int i = 0; i < hits.Count; i++) if (hits[i].GameObject.Tag == Tags.SHOP) shop = true;
        hits.Clear();
        return shop;
    }

    private PointerSample Drag(Scene scene, float w, float h)
    {
        float dt = scene.Time.Delta;
        if (!held)
        {
            held = true;
            finger = new Vector2(w * 0.5f, h * 0.4f);
            angle = NextFloat() * MathF.PI * 2f;
            turnRate = 0f;
            turnTimer = 0f;
            stuckTimer = StuckCheckSeconds;
            viewMark = scene.MainCamera?.Transform.Position ?? Vector3.Zero;
            stickBase = finger;
            return new PointerSample(true, finger.X, finger.Y);
        }

        float radius = w / Tuning.StickPercentageDivider;
        if (wanderTimer > 0f) wanderTimer -= dt;
        else if (SeenGoal(scene, w, h, out var goal))
        {
            // Turn the run towards the goal and hold the finger at the stick's rim: full speed, and
            // the base stays where it is.
            float target = MathF.Atan2(goal.Y, goal.X);
            float diff = MathF.IEEERemainder(target - angle, MathF.PI * 2f);
            angle += MathF.Sign(diff) * MathF.Min(MathF.Abs(diff), SteerTurnRate * dt);
            stuckTimer -= dt;
            if (stuckTimer <= 0f)
            {
                stuckTimer = StuckCheckSeconds;
                var seen = scene.MainCamera?.Transform.Position ?? Vector3.Zero;
                if (Vector3.Distance(seen, viewMark) < StuckDistance)
                {
                    wanderTimer = BlockedWanderSeconds;
                    angle += MathF.PI * (0.75f + NextFloat() * 0.5f);
                }
                viewMark = seen;
            }
            finger = stickBase + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (radius * 0.999f);
            KeepOnScreen(w, h);
            TrailBase(radius);
            return new PointerSample(true, finger.X, finger.Y);
        }

        // The view follows the runner: when it has hardly moved, the runner is against a wall or
        // in a corner, so head back the other way.
        stuckTimer -= dt;
        if (stuckTimer <= 0f)
        {
            stuckTimer = StuckCheckSeconds;
            var view = scene.MainCamera?.Transform.Position ?? Vector3.Zero;
            if (Vector3.Distance(view, viewMark) < StuckDistance) angle += MathF.PI * (0.75f + NextFloat() * 0.5f);
            viewMark = view;
        }

        turnTimer -= dt;
        if (turnTimer <= 0f)
        {
            turnTimer = 0.6f + NextFloat() * 1.2f;
            turnRate = (NextFloat() * 2f - 1f) * MaxTurnRate;
        }
        angle += turnRate * dt;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));

        // near an edge: turn towards the middle of the screen
        float margin = MathF.Min(w, h) * EdgeMargin;
        bool near = finger.X < margin || finger.X > w - margin || finger.Y < margin || finger.Y > h - margin;
        if (near)
        {
            var toCentre = new Vector2(w * 0.5f, h * 0.5f) - finger;
            if (toCentre.LengthSquared() > 1f && Vector2.Dot(dir, Vector2.Normalize(toCentre)) < 0.5f)
            {
                float target = MathF.Atan2(toCentre.Y, toCentre.X);
                float diff = MathF.IEEERemainder(target - angle, MathF.PI * 2f);
                angle += MathF.Sign(diff) * MathF.Min(MathF.Abs(diff), 4f * dt);
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }

        finger += dir * (FingerSpeed * w * dt);
        KeepOnScreen(w, h);
        TrailBase(radius);
        return new PointerSample(true, finger.X, finger.Y);
    }

    /// <summary>Keeps the finger a pixel inside the window's edges; a window a pixel or two across
    /// (a tiling window manager can make one) has its middle as the only place.</summary>
    private void KeepOnScreen(float w, float h)
    {
        finger.X = w > 2f ? Math.Clamp(finger.X, 1f, w - 1f) : w * 0.5f;
        finger.Y = h > 2f ? Math.Clamp(finger.Y, 1f, h - 1f) : h * 0.5f;
    }

    private void TrailBase(float radius)
    {
        var d = finger - stickBase;
        float len = d.Length();
        if (len >= radius && len > 0f) stickBase = finger - d / len * radius;
    }

    /// <summary>The screen direction to run in for what is in view, if anything calls for one: to
    /// the free weapon's marker; away from the marker under an armed bot close by; with the marker
    /// under the runner itself, to the nearest bot in view.</summary>
    private bool SeenGoal(Scene scene, float w, float h, out Vector2 goal)
    {
        goal = default;
        var cam = scene.MainCamera;
        var gm = GameManager.INSTANCE;
        if (cam is null || gm?.player is null) return false;
        var me = cam.WorldToScreenPoint(gm.player.Position);
        var runner = new Vector2(me.X, me.Y);

        var weapon = gm.weaponManager?.activeWeapon;
        var marker = weapon?.GameObject.GetComponent<Weapon>()?.indicatorWeapon;
        if (marker is not null && marker.GameObject.ActiveInHierarchy && OnScreen(cam, marker.Position, w, h, out var m))
        {
            goal = m - runner;
            return goal.LengthSquared() > 1f;
        }

        if (ObjectPooler.INSTANCE?.poolDictionary is not { } pools || !pools.TryGetValue(PoolTags.ATTACKER_INDICATOR, out var indicators)) return false;
        bool armed = false, threat = false;
        Vector2 threatAt = default;
        foreach (var go in indicators)
        {
            if (!go.ActiveInHierarchy || !OnScreen(cam, go.Transform.Position, w, h, out var at)) continue;
            if (Vector2.Distance(at, runner) <= OwnMarkerPixels) armed = true;
            else
            {
                threat = true;
                threatAt = at;
            }
        }
        if (threat)
        {
            var away = runner - threatAt;
            if (away.Length() > FleeDistance * w) return false;
            goal = away.LengthSquared() > 1f ? away : new Vector2(0f, 1f);
            return true;
        }
        if (!armed) return false;

        var bots = gm.botManager?.currentBots;
        if (bots is null) return false;
        float best = float.MaxValue;
        for (int i = 0; i < bots.Count; i++)
        {
            if (!OnScreen(cam, bots[i].Position, w, h, out var at)) continue;
            float d = Vector2.DistanceSquared(at, runner);
            if (d < best)
            {
                best = d;
                goal = at - runner;
            }
        }
        return best < float.MaxValue && goal.LengthSquared() > 1f;
    }

    private static bool OnScreen(Camera cam, Vector3 world, float w, float h, out Vector2 at)
    {
        var p = cam.WorldToScreenPoint(world);
        at = new Vector2(p.X, p.Y);
        return p.Z > 0f && p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= h;
    }

    private float NextFloat()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }
}
