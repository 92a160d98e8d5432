using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Makes every shot, muzzle flash, impact, weapon-holder marker and confetti burst once, before the
/// first frame, and afterwards only moves, activates and re-uses them. Each tag's queue is a ring:
/// the object handed out is always the one used least recently, even if it is still active.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>One pool definition: the tag users ask for, the template copied and how many copies.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public Template prefab = null!;
        public int size;

        public Pool() { }
        public Pool(string tag, Template prefab, int size)
        {
            this.tag = tag;
            this.prefab = prefab;
            this.size = size;
        }
    }

    /// <summary>The pools of the scene running on this thread (see <see cref="GameManager.INSTANCE"/>).</summary>
    [ThreadStatic] public static ObjectPooler? INSTANCE;

    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>> poolDictionary = null!;

    protected override void Awake()
    {
        if (INSTANCE is not null && INSTANCE != this && !INSTANCE.IsDestroyed && INSTANCE.Scene == Scene)
        {
            Scene.DestroyImmediate(GameObject);
            return;
        }
        INSTANCE = this;
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            var queue = new Queue<GameObject>(pool.size);
            for (int i = 0; i < pool.size; i++)
            {
                var go = Scene.Instantiate(pool.prefab);
                go.SetActive(false);
                queue.Enqueue(go);
            }
            poolDictionary.Add(pool.tag, queue);
        }
        var gm = GameManager.INSTANCE;
        if (gm is not null) gm.isAssetsLoaded = true;
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>Places, activates and returns the least recently used object of <paramref name="tag"/>,
    /// or none when no pool has that tag.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue)) return null;
        var go = queue.Dequeue();
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);

        // Start hooks of the pooled kinds: a shot starts flying, an effect schedules its switch-off.
        go.GetComponent<Bullet>()?.OnStart();
        go.GetComponent<SniperBullet>()?.OnStart();
        go.GetComponent<ParticleController>()?.OnStart();
        go.GetComponent<ConfettiBurst>()?.OnStart();

        queue.Enqueue(go);
        return go;
    }
}
