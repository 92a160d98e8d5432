using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The scene an editor would have built: the entry point every host uses.</summary>
public static class GameContent
{
    /// <summary>Builds the whole game into <paramref name="scene"/> (inside one batch) from the game's own
    /// arenas. A bad arena file stops here with a <see cref="ContentException"/>.</summary>
    public static void Build(Scene scene) => Build(scene, ArenaLoader.LoadBuiltIn());

    /// <summary>Builds the game with the given arenas (in the order levels use them).</summary>
    public static void Build(Scene scene, IReadOnlyList<ArenaData> arenas)
    {
        if (arenas.Count == 0) throw new ContentException(ArenaLoader.Folder, "no arenas; the game needs at least one");
        Layers.Define();
        // Every trigger handler in the game reacts to solid colliders only (characters' bodies, walls,
        // floors): a blow needs a character's body, a shot ignores trigger boxes. Two triggers in each
        // other (characters' close-combat boxes in a crowd, shots) never matter, so they are not looked for.
        scene.Physics.TriggersMeetTriggers = false;
        scene.Build(() => BuildScene(scene, arenas));
    }

    private static void BuildScene(Scene scene, IReadOnlyList<ArenaData> arenas)
    {
        scene.Lighting.Background = arenas[0].BackgroundColor;

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = Tuning.CameraFieldOfView;
        cam.Transform.Position = new Vector3(0f, Tuning.CameraStartHeight, -Tuning.CameraStartBack);
        cam.Transform.Rotation = MathX.LookRotation(new Vector3(0f, -Tuning.CameraStartHeight, Tuning.CameraStartBack));
        cam.AddComponent<CameraFollow>();
        cam.AddComponent<ScreenShake>();

        // The game manager first: its creation work (single instance, first-run keys, haptics) runs
        // before every other component's.
        var managerObject = scene.CreateObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        managerObject.AddComponent<ProgressStats>();

        var poolObject = scene.CreateObject("ObjectPooler");
        var pooler = poolObject.AddComponent<ObjectPooler>();
        pooler.pools = Templates.Pools();

        var global = scene.CreateObject("GlobalControllers");
        global.AddComponent<GameStateController>();
        var ui = global.AddComponent<UIController>();
        global.AddComponent<MusicDirector>();
        scene.UI.ClickSound = SoundNames.UI_CLICK;

        var levelObject = scene.CreateObject("Level");
        var levelManager = levelObject.AddComponent<LevelManager>();
        var botManager = levelObject.AddComponent<BotManager>();
        botManager.botPrefab = Templates.Bot;
        var weaponManager = levelObject.AddComponent<WeaponManager>();
        weaponManager.weapons = Templates.Weapons();
        weaponManager.automaticGunParticles = Templates.AutomaticGunParticles;
        var shopManager = levelObject.AddComponent<ShopManager>();
        shopManager.skins = SkinTemplates();
        ShopDisplay.Build(scene, levelObject.Transform, shopManager);

        foreach (var arena in arenas) levelManager.environments.Add(ArenaBuilder.Build(scene, arena));

        var player = Templates.Player(scene);

        gm.player = player.Transform;
        gm.globalControllers = global.Transform;
        gm.levelManager = levelManager;
        gm.botManager = botManager;
        gm.weaponManager = weaponManager;
        gm.shopManager = shopManager;

        UiContent.Build(scene, ui, player.GetComponent<PlayerController>()!, levelManager, shopManager);

        // Traced runs also check how the bots walk (capsules clear of boxes, no circling).
        if (scene.Trace.Enabled) levelObject.AddComponent<BotWalkAudit>();
    }

    /// <summary>Makes a traced run also write where every living character stands during play (see
    /// <see cref="PositionTrace"/>); nothing without a trace or a game.</summary>
    public static void TracePositions(Scene scene)
    {
        if (scene.Trace.Enabled) scene.CreateObject("PositionTrace").AddComponent<PositionTrace>();
    }

    /// <summary>Every skin's model, in the shop's button order.</summary>
    private static Template[] SkinTemplates()
    {
        var t = new Template[SkinCatalog.Count];
        for (int i = 0; i < t.Length; i++) t[i] = SkinCatalog.Template(i);
        return t;
    }

    /// <summary>The figures of a headless run's closing line.</summary>
    public static GameSummary Summarize(Scene scene)
    {
        var gm = GameManager.INSTANCE is { } g && g.Scene == scene && !g.IsDestroyed ? g : scene.FindObjectOfType<GameManager>();
        // No game yet, or one that has not run its first frame (a run stopped at once, a recording of no
        // frames): nothing is loaded, the loading state's figures.
        if (gm is null || gm.player is null || gm.levelManager is null || gm.gameStateController is null)
            return new GameSummary(0, 0, 0, 0, 0, 0, 0, 0, Vector3.Zero);
        var pc = gm.player.GameObject.GetComponent<PlayerController>();
        return new GameSummary(
            gm.gameStateController.state,
            gm.levelManager.currentLevel,
            gm.levelManager.currentRound,
            gm.cash,
            pc?.killCount ?? 0,
            gm.roundsCompleted,
            gm.levelsWon,
            gm.levelsFailed,
            gm.player.Position);
    }
}
