using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Small scenes for looking at one part of the game on its own (`--showcase NAME`): the character
/// figures, walkers finding their way around an arena's obstacles, the shop with a few skins bought,
/// or the real game in play with the player holding the shotgun (volleys in flight) or the sniper
/// weapon (its view cone with a bot locked and marked). A showcase runs on a settings store of its
/// own, never the player's.
/// </summary>
public static class Showcases
{
    public static readonly string[] Names = ["figures", "navigation", "shop", "shotgun", "sniper"];

    /// <summary>The builder of the named showcase, or null when there is none by that name.</summary>
    public static Action<Scene>? Find(string name) => name switch
    {
        "figures" => scene => scene.Build(() => Figures(scene)),
        "navigation" => scene => scene.Build(() => Navigation(scene)),
        "shop" => Shop,
        "shotgun" => scene => Armed(scene, Templates.Shotgun),
        "sniper" => scene => Armed(scene, Templates.Sniper),
        _ => null,
    };

    private static void Figures(Scene scene)
    {
        Camera(scene, new Vector3(0f, 2.6f, -9.5f), new Vector3(0f, 0.9f, 0f));
        var floor = scene.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(10f, 0.2f, 6f);
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<Renderer>().Color = Color.FromHex("#E8DCC2");
        FigureShowcase.Build(scene);
    }

    private static void Navigation(Scene scene)
    {
        var arena = ArenaLoader.LoadBuiltIn()[0];
        var root = ArenaBuilder.Build(scene, arena);
        root.SetActive(true);
        scene.Lighting.Background = arena.BackgroundColor;
        scene.Navigation.Build(ArenaBuilder.NavSurface(arena));
        Camera(scene, new Vector3(0f, arena.FloorDepth * 1.05f, -arena.FloorDepth * 0.35f), Vector3.Zero);

        var spawns = root.GetComponent<LevelSpecs>()!.spawnPoints;
        for (int i = 0; i < 6; i++)
        {
            var walker = scene.Instantiate(SkinCatalog.Template(i % SkinCatalog.Count), spawns[i].Transform.Position, spawns[i].Transform.Rotation);
            var agent = walker.AddComponent<NavMeshAgent>();
            agent.Speed = 3f;
            agent.Radius = Tuning.CharacterWidth * 0.5f;
            var wander = walker.AddComponent<Wanderer>();
            wander.points = spawns;
        }
    }

    /// <summary>The whole game, started into play at once with the player holding <paramref name="weapon"/>.</summary>
    private static void Armed(Scene scene, Template weapon)
    {
        GameContent.Build(scene);
        scene.Build(() => scene.CreateObject("WeaponShowcase").AddComponent<WeaponShowcase>().weapon = weapon);
    }

    /// <summary>Skins bought in the shop showcase (by catalogue index); the last is worn.</summary>
    private static readonly int[] ShowcaseSkins = [0, 1, 3];
    private const int ShowcaseGold = 340;

    /// <summary>The whole game, as a player who has bought a few skins and kept some gold; the shop
    /// opens as soon as the menu is up, as a tap on its button would open it.</summary>
    private static void Shop(Scene scene)
    {
        var store = scene.Settings;
        store.SetInt(Utils.IS_FIRST_TIME_STRING, 0);
        store.SetInt(Utils.CASH_STRING, ShowcaseGold);
        foreach (int i in ShowcaseSkins) store.SetInt(Utils.SKIN_PURCHASED_PREFIX + SkinCatalog.Name(i), 1);
        store.SetInt(Utils.SKIN_PREFIX + ShowcaseSkins[^1], 1);
        GameContent.Build(scene);
        scene.Build(() => scene.CreateObject("ShopShowcase").AddComponent<OpenShop>());
    }

    private sealed class OpenShop : Behaviour
    {
        protected override void Update()
        {
            var controller = GameManager.INSTANCE?.gameStateController;
            if (controller is null || controller.state != States.MENU_STATE) return;
            controller.isShop = true;
            controller.ChangeState();
            Enabled = false;
        }
    }

    private static void Camera(Scene scene, Vector3 at, Vector3 lookAt)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = at;
        cam.Transform.Rotation = MathX.LookRotation(lookAt - at);
    }

    /// <summary>Walks from spawn point to spawn point, running its figure at the agent's speed.</summary>
    private sealed class Wanderer : Behaviour
    {
        public GameObject[] points = Array.Empty<GameObject>();
        private NavMeshAgent agent = null!;
        private Animator? animator;

        protected override void Start()
        {
            agent = GameObject.GetComponent<NavMeshAgent>()!;
            animator = GameObject.GetComponent<Animator>();
            Pick();
        }

        protected override void Update()
        {
            if (agent.HasPath && agent.RemainingDistance < 0.3f) Pick();
            animator?.SetFloat(AnimatorParams.MOVE_SPEED, MathX.Clamp01(agent.Velocity.Length() / MathF.Max(0.01f, agent.Speed)));
        }

        private void Pick() => agent.Destination = points[Random.Range(0, points.Length)].Transform.Position;
    }

    /// <summary>
    /// Drives the real game for a look at one weapon: starts the round from the menu, hands the player
    /// the weapon as soon as play begins, keeps its trigger open and everyone alive, and stands the
    /// bots still, for the sniper one of them a few units ahead of the player where it sees it.
    /// </summary>
    private sealed class WeaponShowcase : Behaviour
    {
        public Template weapon = Templates.Shotgun;
        private bool armed;
        private int menuFrames;

        protected override void Update()
        {
            var gm = GameManager.INSTANCE;
            if (gm is null) return;
            var sc = gm.gameStateController;
            if (sc.state == States.MENU_STATE && ++menuFrames > 3)
            {
                menuFrames = 0;
                sc.isShop = false;
                sc.ChangeState();
                return;
            }
            if (sc.state != States.PLAY_STATE) return;
            gm.UIController.progressPanel.roundTime = 1e6f;
            var pc = gm.player.GameObject.GetComponent<PlayerController>()!;
            if (!armed)
            {
                armed = true;
                var wm = gm.weaponManager;
                wm.ResetWeapon();
                wm.weapons = new[] { weapon };
                wm.Init(gm.player.Position + Vector3.UnitY, gm.player.Rotation);
                gm.player.Rotation = MathX.Euler(0f, ClearestHeading(gm.player.Position), 0f);
                pc.GrabWeapon(wm.activeWeapon!);
                StandBotsStill(gm);
            }
            pc.animationRunSpeed = 0.6f; // the trigger is open: the player's weapon fires
            Topped(gm.player);
            foreach (var bot in gm.botManager.currentBots) Topped(bot);
        }

        /// <summary>The heading (degrees) whose whole shotgun fan (±20°) runs clear the longest from
        /// <paramref name="at"/>, up the screen preferred.</summary>
        private float ClearestHeading(Vector3 at)
        {
            float best = 0f, bestScore = float.MinValue;
            var from = at + new Vector3(0f, Tuning.AimPointOffset.Y, 0f);
            for (int i = 0; i < 24; i++)
            {
                float yaw = i * 15f;
                float clear = 14f;
                for (float spread = -20f; spread <= 20f; spread += 10f)
                {
                    float a = (yaw + spread) * MathX.Deg2Rad;
                    var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    if (Scene.Physics.Raycast(from, dir, 14f, 1 << LayerMask.DEFAULT, out var hit)) clear = MathF.Min(clear, hit.Distance);
                }
                float score = clear + 8f * MathF.Cos(yaw * MathX.Deg2Rad);
                if (score > bestScore) { bestScore = score; best = yaw; }
            }
            return best;
        }

        private void StandBotsStill(GameManager gm)
        {
            var player = gm.player;
            var ahead = player.Position + Vector3.Normalize(new Vector3(player.Forward.X, 0f, player.Forward.Z)) * 5f;
            for (int i = 0; i < gm.botManager.currentBots.Count; i++)
            {
                var bot = gm.botManager.currentBots[i];
                if (bot.GameObject.GetComponent<BotController>() is { } controller) controller.Enabled = false;
                if (bot.GameObject.GetComponent<NavMeshAgent>() is not { } agent) continue;
                // The sniper gets a target ahead; the shotgun's volleys fly free across the open ground.
                if (i == 0 && weapon == Templates.Sniper && Scene.Navigation.SamplePosition(ahead, 3f, NavigationWorld.AllAreas, out var hit)) agent.Warp(hit.Position);
                agent.IsStopped = true;
                agent.Velocity = Vector3.Zero;
            }
        }

        private static void Topped(Transform character)
        {
            if (character.GameObject.GetComponentInChildren<HealthBar>(includeInactive: true) is { } bar && bar.health < 60f)
            {
                bar.health = HealthBar.FULL_HEALTH;
                bar.UpdateHealthBar(bar.health);
            }
        }
    }
}
