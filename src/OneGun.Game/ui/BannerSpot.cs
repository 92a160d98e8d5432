using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Keeps a play banner (the announcement, the praise) off what the player needs to see: it shows in
/// the top band, under the timer, and drops to the lower band instead while the top one would cover
/// the player's character or the bot the sniper sight has locked.
/// </summary>
public sealed class BannerSpot : Behaviour
{
    /// <summary>Where the banner sits in the top band and in the lower band (anchored positions, reference pixels).</summary>
    public Vector2 top, low;
    /// <summary>The banner's plate: the banner is showing while it is enabled.</summary>
    public Graphic? plate;
    /// <summary>How far round a point the banner keeps off, pixels at the reference size.</summary>
    public float clearance = 90f;

    private RectTransform? rect;

    /// <summary>Whether the banner is in the lower band now.</summary>
    public bool Lowered { get; private set; }

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (rect is null || plate is null || !plate.Enabled) return;
        var gm = GameManager.INSTANCE;
        var cam = Scene.MainCamera;
        if (gm is null || cam is null) return;
        bool coversTop = Covers(top, cam, gm.player.Position + new Vector3(0f, 1f, 0f)) || Covers(top, cam, gm.player.Position + new Vector3(0f, 2.2f, 0f))
            || (LockedTarget(gm) is { } locked && (Covers(top, cam, locked.Position) || Covers(top, cam, locked.Position + new Vector3(0f, 2f, 0f))));
        Lowered = coversTop;
        var want = coversTop ? low : top;
        if (rect.AnchoredPosition != want) rect.AnchoredPosition = want;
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
    private bool Covers(Vector2 at, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0f) return false;
        var saved = rect!.AnchoredPosition;
        rect.AnchoredPosition = at;
        var r = Scene.UI.GetScreenRect(rect);
        rect.AnchoredPosition = saved;
        float scale = Scene.Screen.Height / 1920f, m = clearance * scale;
        return p.X >= r.X - m && p.X <= r.XMax + m && p.Y >= r.Y - m && p.Y <= r.YMax + m;
    }
}
