using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Keeps a play banner (the announcement, the praise) off what the player needs to see: it shows in
/// the top band, under the HUD's counters (bots left, the timer, the round, the gold: however large the
/// UI and whatever the window's shape), and drops to the lower band instead while the top one would
/// cover the player's character or the bot the sniper sight has locked. A banner given a point in the
/// world (<see cref="beside"/>: where a bot fell) pops up beside that point instead, on the side with
/// more room, as long as it covers neither the player nor the locked bot there. Wherever it goes it
/// stays whole on the screen and clear of the banners it gives way to (the praise gives way to the
/// announcement when both show at once).
/// </summary>
public sealed class BannerSpot : Behaviour
{
    /// <summary>Where the banner sits in the top band and in the lower band (anchored positions, reference pixels).</summary>
    public Vector2 top, low;
    /// <summary>The banner's plate: the banner is showing while it is enabled.</summary>
    public Graphic? plate;
    /// <summary>How far round a point the banner keeps off, pixels at the reference size.</summary>
    public float clearance = 90f;
    /// <summary>The HUD's counters along the top: the banner keeps under each one showing over its width.</summary>
    public Graphic[] counters = [];
    /// <summary>Room left between a counter and the banner under it, pixels at the reference size.</summary>
    public float counterGap = 16f;
    /// <summary>Banners this one keeps clear of while both show.</summary>
    public BannerSpot[] givesWayTo = [];

    /// <summary>The world point to show beside, or none (a new one starts from the side with more room).</summary>
    public Vector3? beside
    {
        get => besidePoint;
        set { besidePoint = value; placed = 0; }
    }
    private Vector3? besidePoint;

    private RectTransform? rect;
    private int placed;

    /// <summary>Whether the banner is in the lower band now.</summary>
    public bool Lowered { get; private set; }

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (rect is null || plate is null || !plate.Enabled) return;
        var gm = GameManager.INSTANCE;
        var cam = Scene.MainCamera;
        if (gm is null || cam is null) return;
        if (beside is { } point && Beside(cam, point, gm)) return;
        var upper = Settle(UnderCounters(top));
        bool coversTop = Covers(upper, cam, gm.player.Position + new Vector3(0f, 1f, 0f)) || Covers(upper, cam, gm.player.Position + new Vector3(0f, 2.2f, 0f))
            || (LockedTarget(gm) is { } locked && (Covers(upper, cam, locked.Position) || Covers(upper, cam, locked.Position + new Vector3(0f, 2f, 0f))));
        Lowered = coversTop;
        var want = coversTop ? Settle(low) : upper;
        if (rect.AnchoredPosition != want) rect.AnchoredPosition = want;
    }

    /// <summary>Anchored position <paramref name="at"/>, moved as little as needed to keep the banner whole on the
    /// screen (under the counters, above the bottom edge) and clear of the banners it gives way to: below such a
    /// banner where there is room, else above it.</summary>
    private Vector2 Settle(Vector2 at)
    {
        var saved = rect!.AnchoredPosition;
        rect.AnchoredPosition = at;
        var r = Scene.UI.GetScreenRect(rect);
        float gap = counterGap * Scene.UI.ScaleFactor, floor = gap;
        float ceiling = MathF.Min(Scene.Screen.Height, Ceiling(r.X, r.XMax));
        float y = Math.Clamp(r.Y, floor, MathF.Max(floor, ceiling - r.Height));
        foreach (var other in givesWayTo)
        {
            if (other is null || other.rect is null || other.plate is not { Enabled: true }) continue;
            var o = Scene.UI.GetScreenRect(other.rect);
            if (r.XMax <= o.X || o.XMax <= r.X || y + r.Height <= o.Y || o.YMax <= y) continue;
            float below = o.Y - gap - r.Height, above = o.YMax + gap;
            y = below >= floor || above + r.Height > ceiling ? MathF.Max(below, floor) : above;
        }
        if (y != r.Y) Scene.UI.SetScreenPosition(rect, new Vector3(r.Center.X, y + r.Height * 0.5f, 0f));
        var settled = rect.AnchoredPosition;
        rect.AnchoredPosition = saved;
        return settled;
    }

    /// <summary>Puts the banner beside <paramref name="point"/> on screen (or above or under it); false (and
    /// nothing moved) when the point is off screen or every such place covers the point itself, the player
    /// or the locked bot.</summary>
    private bool Beside(Camera cam, Vector3 point, GameManager gm)
    {
        var p = cam.WorldToScreenPoint(point + new Vector3(0f, 1f, 0f));
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        if (p.Z <= 0f || p.X < 0f || p.X > w || p.Y < 0f || p.Y > h) return false;
        var saved = rect!.AnchoredPosition;
        var r = Scene.UI.GetScreenRect(rect);
        float gap = 40f * h / 1920f;
        float side = p.X < w * 0.5f ? 1f : -1f;
        // beside the fallen bot (towards the side with more room first, then the other), else above or under it
        for (int n = 0; n < 4; n++)
        {
            // the place chosen last is kept while it stays clear, so the banner does not hop about
            int k = (placed + n) % 4;
            float x = k switch { 0 => p.X + side * (r.Width * 0.5f + gap), 1 => p.X - side * (r.Width * 0.5f + gap), _ => p.X };
            float y = k switch { 2 => p.Y + r.Height * 0.5f + gap * 2f, 3 => p.Y - r.Height * 0.5f - gap * 2f, _ => p.Y };
            x = Math.Clamp(x, r.Width * 0.5f, w - r.Width * 0.5f);
            y = Math.Clamp(y, h * 0.1f + r.Height * 0.5f, h * 0.86f - r.Height * 0.5f);
            y = Math.Min(y, Ceiling(x - r.Width * 0.5f, x + r.Width * 0.5f) - r.Height * 0.5f);
            Scene.UI.SetScreenPosition(rect, new Vector3(x, y, 0f));
            var here = rect.AnchoredPosition;
            var locked = LockedTarget(gm);
            bool bad = Covers(here, cam, gm.player.Position + new Vector3(0f, 1f, 0f)) || Covers(here, cam, gm.player.Position + new Vector3(0f, 2.2f, 0f))
                || (locked is not null && Covers(here, cam, locked.Position + new Vector3(0f, 1f, 0f)))
                || Covers(here, cam, point + new Vector3(0f, 1f, 0f), 0f)
                || Settle(here) != here;
            if (!bad)
            {
                Lowered = false;
                placed = k;
                return true;
            }
        }
        rect.AnchoredPosition = saved;
        return false;
    }

    /// <summary>Anchored position <paramref name="at"/>, moved down as far as needed to clear the counters above it.</summary>
    private Vector2 UnderCounters(Vector2 at)
    {
        var saved = rect!.AnchoredPosition;
        rect.AnchoredPosition = at;
        var r = Scene.UI.GetScreenRect(rect);
        float over = r.YMax - Ceiling(r.X, r.XMax);
        if (over <= 0f)
        {
            rect.AnchoredPosition = saved;
            return at;
        }
        Scene.UI.SetScreenPosition(rect, new Vector3(r.Center.X, r.Center.Y - over, 0f));
        var under = rect.AnchoredPosition;
        rect.AnchoredPosition = saved;
        return under;
    }

    /// <summary>The highest a banner spanning <paramref name="x0"/>..<paramref name="x1"/> on screen may reach
    /// (y up): the gap under the lowest counter showing over that span, or no limit.</summary>
    private float Ceiling(float x0, float x1)
    {
        float ceiling = float.MaxValue, gap = counterGap * Scene.UI.ScaleFactor;
        foreach (var counter in counters)
        {
            if (counter is null || !counter.IsShown) continue;
            var c = Scene.UI.GetScreenRect(counter.Transform);
            if (c.Width <= 0f || c.XMax <= x0 || c.X >= x1) continue;
            ceiling = MathF.Min(ceiling, c.Y - gap);
        }
        return ceiling;
    }

    /// <summary>The bot the player's sniper sight has locked, if any.</summary>
    private static Transform? LockedTarget(GameManager gm)
    {
        if (gm.weaponOwner is null || !ReferenceEquals(gm.weaponOwner, gm.player)) return null;
        var shoot = gm.weaponManager?.activeWeapon?.GameObject.GetComponent<BulletShoot>();
        var t = shoot?.targetForSniper;
        return t is not null && !t.GameObject.IsDestroyed ? t : null;
    }

    /// <summary>Whether the banner at anchored position <paramref name="at"/> would cover <paramref name="world"/> on screen.</summary>
    private bool Covers(Vector2 at, Camera cam, Vector3 world, float? margin = null)
    {
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0f) return false;
        var saved = rect!.AnchoredPosition;
        rect.AnchoredPosition = at;
        var r = Scene.UI.GetScreenRect(rect);
        rect.AnchoredPosition = saved;
        float scale = Scene.Screen.Height / 1920f, m = (margin ?? clearance) * scale;
        return p.X >= r.X - m && p.X <= r.XMax + m && p.Y >= r.Y - m && p.Y <= r.YMax + m;
    }
}
