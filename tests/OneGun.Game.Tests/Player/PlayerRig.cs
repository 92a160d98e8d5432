/*
 * Runs the game on a headless host and gives the player tests short ways to reach a state, step
 * frames, place the player and drag. A test usually chains CalmRounds, ToMenu or ToPlay after
 * construction, then acts and steps. Step, StepUntil and Drag share StepOnce, so the calm setting
 * holds for them all. The rig owns its host and must be disposed.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Player;

/// <summary>The whole game on the headless host, with handles on the player's parts.</summary>
internal sealed class PlayerRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemorySettingsStore Settings;

    /// <summary>
    /// A caller may pass in a filled store, for instance with bought skins; it has to be filled
    /// beforehand because the first frame already runs here.
    /// </summary>
    public PlayerRig(int seed = 3, int width = 1080, int height = 1920, MemorySettingsStore? settings = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Host = new HeadlessHost(new HostOptions { Seed = seed, ScreenWidth = width, ScreenHeight = height, Settings = Settings });
        Host.Step();
    }

    public Scene Scene => Host.Scene;
    /// <summary>
    /// Read from a static instance and not from this rig's host, so a test working with several
    /// rigs must dispose of one before creating the next.
    /// </summary>
    public GameManager GM => GameManager.INSTANCE!;
    public int State => GM.gameStateController.state;
    public Transform Root => GM.player;
    public PlayerController PC => Root.GameObject.GetComponent<PlayerController>()!;
    public MovementPlayer Movement => Root.GameObject.GetComponent<MovementPlayer>()!;
    public AnimationController Anim => Root.GameObject.GetComponent<AnimationController>()!;
    public HealthBar Bar => PC.healthBar!.GameObject.GetComponent<HealthBar>()!;
    public CameraFollow Follow => Scene.MainCamera!.GameObject.GetComponent<CameraFollow>()!;
    public Transform Camera => Scene.MainCamera!.Transform;
    /// <summary>
    /// Looked up on each access, so after a skin change it gives the new model; keep a reference to
    /// compare with the old one.
    /// </summary>
    public Transform Model => PC.objectHolder!.GetChild(0);
    public Animator ModelAnimator => Model.GameObject.GetComponent<Animator>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    private bool calm;

    /// <summary>Rounds in which nobody can take the weapon (see <see cref="TestHost.CalmRounds"/>).</summary>
    public PlayerRig CalmRounds()
    {
        calm = true;
        return this;
    }

    /// <summary>
    /// The calm rule is applied again after each frame. Frames stepped directly on Host bypass it.
    /// </summary>
    private void StepOnce()
    {
        Host.Step();
        if (calm) TestHost.KeepRoundCalm();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. Running
    /// out of frames fails the test and names the state it was stuck in.
    /// </summary>
    public void StepUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            StepOnce();
        }
        Assert.Fail($"not reached in {maxFrames} frames (state {State})");
    }

    public PlayerRig ToMenu()
    {
        StepUntil(() => State == States.MENU_STATE);
        Step(2);
        return this;
    }

    public PlayerRig ToPlay()
    {
        ToMenu();
        // With isShop set, ChangeState would open the shop, so it is cleared before leaving the
        // menu.
        GM.gameStateController.isShop = false;
        GM.gameStateController.ChangeState();
        StepUntil(() => State == States.PLAY_STATE);
        Step();
        return this;
    }

    /// <summary>Moves the player to a spot on the floor with its controller off around the move.</summary>
    public void Place(Vector3 at)
    {
        var cc = Root.GameObject.GetComponent<CharacterController>()!;
        cc.Enabled = false;
        Root.Position = at;
        cc.Enabled = true;
    }

    /// <summary>One frame of a drag from the screen centre by (dx, dy) pixels.</summary>
    public void Drag(float dx, float dy, int frames = 1)
    {
        float cx = GM.width / 2f, cy = GM.height / 2f;
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the frame, with the finger's current point first and its
            // starting point second. It skips the input manager, so no press is needed.
            PC.Move(new Vector3(cx + dx, cy + dy, 0f), new Vector3(cx, cy, 0f));
            StepOnce();
        }
    }

    /// <summary>
    /// Drops the height, so that falling does not count as movement.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Host.Dispose();
}
