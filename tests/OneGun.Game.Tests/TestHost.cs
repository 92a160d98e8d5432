using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests;

/// <summary>
/// The real headless host (1080×1920, fixed 1/60 s frames, a seed) with helpers that play through
/// the pointer as a person would: <see cref="Press"/>, <see cref="DragTo"/>, <see cref="Release"/>
/// and <see cref="Tap"/> at screen points (pixels, y up), plus shortcuts to the game's state for asserts.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float Frame = HeadlessHost.FrameTime;

    public TestHost(MemorySettingsStore? settings = null, int seed = 1, IReadOnlyList<ArenaData>? arenas = null, bool trace = false,
        IDesktopSettings? desktop = null, ISettingsStore? stats = null, Action<Scene>? afterBuild = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Host = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            Settings = Settings,
            CaptureTrace = trace,
            DesktopSettings = desktop,
            Stats = stats,
            Build = arenas is null && afterBuild is null ? null : s =>
            {
                if (arenas is null) GameContent.Build(s);
                else GameContent.Build(s, arenas);
                afterBuild?.Invoke(s);
            },
        });
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public MemorySettingsStore Settings { get; }
    public GameManager GM => GameManager.INSTANCE!;
    public int State => GM.gameStateController.state;
    public RecordingHaptics Haptics => (RecordingHaptics)Scene.Haptics;
    public AnalyticsLog Analytics => (AnalyticsLog)Scene.Analytics;
    public PlayerController Player => GM.player.GameObject.GetComponent<PlayerController>()!;

    /// <summary>The screen centre: nothing of the menu's UI lies there.</summary>
    public Vector2 FreeSpot => new(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (calm) KeepRoundCalm();
        }
    }

    private bool calm;

    /// <summary>From now on every round stays calm: the round's weapon, once it is released, hangs
    /// where it was dropped with its pickup box off, so neither a bot nor the player can take it.
    /// Nobody is armed, so nobody is shot or struck: the round ends only by its timer (or by a test).
    /// For tests of the timer, the HUD, the flow and the camera that need bots that never fight.</summary>
    public TestHost CalmRounds()
    {
        calm = true;
        KeepRoundCalm();
        return this;
    }

    /// <summary>One frame's share of <see cref="CalmRounds"/>, for rigs that step the host themselves:
    /// a released free weapon is frozen in place with its pickup box off.</summary>
    public static void KeepRoundCalm()
    {
        var gm = GameManager.INSTANCE;
        if (gm?.weaponManager?.activeWeapon is not { } weapon || gm.weaponOwner is not null) return;
        var record = weapon.GameObject.GetComponent<Weapon>();
        if (record is null || !record.isReleased) return;
        if (record.boxCollider is { Enabled: true } box) box.Enabled = false;
        if (weapon.GameObject.GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
            body.DetectCollisions = false;
        }
    }

    /// <summary>Plays with <paramref name="driver"/> on the pointer until <paramref name="done"/>
    /// holds or <paramref name="maxSeconds"/> of game time pass; returns whether it held.</summary>
    public bool PlayUntil(IPointerDriver driver, Func<bool> done, float maxSeconds)
    {
        Host.Driver = driver;
        int frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (done()) return true;
        }
        return false;
    }

    public void Press(float x, float y) => Host.Press(x, y);
    public void DragTo(float x, float y) => Host.DragTo(x, y);
    public void Release() => Host.Release();
    public void Tap(float x, float y) => Host.Tap(x, y);

    /// <summary>The centre of a widget on screen, in pointer pixels.</summary>
    public Vector2 CentreOf(GameObject widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Steps until <paramref name="done"/> holds; returns the frames it took.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 60 * 60)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached within {maxFrames} frames (state {State})");
    }

    /// <summary>Boots to the menu (the splash closes at its first check) and lets the menu run one
    /// frame: the splash hands over after the every-frame hooks, so the bots' new-round set-up runs
    /// on the frame after, as it would before any person can press.</summary>
    public TestHost ToMenu()
    {
        StepUntil(() => State == States.MENU_STATE, 400);
        Step();
        return this;
    }

    /// <summary>A press in the menu (one frame: the state changes on it), on the shop button or on a
    /// free spot; the pointer is let go on the next frame that runs.</summary>
    public void PressInMenu(bool onShopButton = false)
    {
        Assert.Equal(States.MENU_STATE, State);
        var at = onShopButton ? CentreOf(GM.UIController.shopMenuPanel.GetComponent<ShopMenuPanel>()!.button.GameObject) : FreeSpot;
        Host.Press(at.X, at.Y);
        Host.SetPointer(new PointerSample(false, at.X, at.Y));
    }

    /// <summary>From the menu to the first play frame.</summary>
    public void StartRound()
    {
        PressInMenu();
        StepUntil(() => State == States.PLAY_STATE, 400);
    }

    /// <summary>Ends the running round as the last bot's death or the player's death will:
    /// the request flags, then the state machine.</summary>
    public void EndLevel(bool won)
    {
        Assert.Equal(States.PLAY_STATE, State);
        GM.gameStateController.EndRound(won);
    }

    /// <summary>In the menu, a tap on the gear: the settings panel opens.</summary>
    public GraphicsPanel OpenSettings()
    {
        var panel = Scene.FindObjectOfType<GraphicsPanel>()!;
        var gear = CentreOf(panel.gear);
        Tap(gear.X, gear.Y);
        Assert.True(panel.IsOpen, "the gear opens the settings panel");
        return panel;
    }

    public List<string> AnalyticsLines()
    {
        var list = new List<string>();
        foreach (var (ev, p) in Analytics.Events) list.Add(ev + " " + p["level"]);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
