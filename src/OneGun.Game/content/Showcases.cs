using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Small scenes for looking at one part of the game on its own (`--showcase NAME`): the character
/// figures, walkers finding their way around an arena's obstacles, or the shop with a few skins bought.
/// A showcase runs on a settings store of its own, never the player's.
/// </summary>
public static class Showcases
{
    public static readonly string[] Names = ["figures", "navigation", "shop"];

    /// <summary>The builder of the named showcase, or null when there is none by that name.</summary>
    public static Action<Scene>? Find(string name) => name switch
    {
        "figures" => scene => scene.Build(() => Figures(scene)),
        "navigation" => scene => scene.Build(() => Navigation(scene)),
        "shop" => Shop,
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
            animator?.SetFloat("moveSpeed", MathX.Clamp01(agent.Velocity.Length() / MathF.Max(0.01f, agent.Speed)));
        }

        private void Pick() => agent.Destination = points[Random.Range(0, points.Length)].Transform.Position;
    }
}
