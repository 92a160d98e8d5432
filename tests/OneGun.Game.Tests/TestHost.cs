using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests;

/// <summary>
/// A small stand-in for the headless host: the real scene built by <see cref="GameContent.Build(Scene)"/>,
/// stepped at a fixed 1/60 s with a scripted pointer (not pressed, screen centre).
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestHost(MemorySettingsStore? settings = null, int seed = 1, IReadOnlyList<ArenaData>? arenas = null, bool trace = false)
    {
        Settings = settings ?? new MemorySettingsStore();
        Scene = new Scene(new SceneOptions { Seed = seed, Settings = Settings });
        if (trace) Scene.Trace.Capture();
        if (arenas is null) GameContent.Build(Scene);
        else GameContent.Build(Scene, arenas);
    }

    public Scene Scene { get; }
    public MemorySettingsStore Settings { get; }
    public GameManager GM => GameManager.INSTANCE!;
    public int State => GM.gameStateController.state;
    public RecordingHaptics Haptics => (RecordingHaptics)Scene.Haptics;
    public AnalyticsLog Analytics => (AnalyticsLog)Scene.Analytics;
    public PlayerController Player => GM.player.GameObject.GetComponent<PlayerController>()!;

    public PointerSample Pointer { get; set; } = new(false, 540f, 960f);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame, Pointer);
    }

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

    /// <summary>Boots to the menu (the splash closes at its first check).</summary>
    public TestHost ToMenu()
    {
        StepUntil(() => State == States.MENU_STATE, 400);
        return this;
    }

    /// <summary>A press in the menu outside the shop button, as the drag input will do it (the input
    /// layer comes later): no shop request, then the state machine moves on.</summary>
    public void PressInMenu(bool onShopButton = false)
    {
        Assert.Equal(States.MENU_STATE, State);
        GM.gameStateController.isShop = onShopButton;
        GM.gameStateController.ChangeState();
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
        GM.gameStateController.isEnd = true;
        GM.gameStateController.isWin = won;
        GM.gameStateController.ChangeState();
    }

    public List<string> AnalyticsLines()
    {
        var list = new List<string>();
        foreach (var (ev, p) in Analytics.Events) list.Add(ev + " " + p["level"]);
        return list;
    }

    public void Dispose() => Scene.Dispose();
}
