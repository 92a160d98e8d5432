using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Returns its object to a random spawn point of the current arena when it has fallen below
/// the arena's kill zone, in every state.</summary>
public sealed class OutsideCheck : Behaviour
{
    private GameManager? gm;

    protected override void Start() => gm = GameManager.INSTANCE;

    protected override void Update()
    {
        var env = gm?.levelManager.currentEnvironment;
        if (env is null) return;
        var specs = env.GetComponent<LevelSpecs>();
        if (specs?.killzone is null) return;
        var t = Transform;
        if (!(t.Position.Y < specs.killzone.Position.Y)) return;

        if (GameObject.CompareTag(Tags.PLAYER))
        {
            var cc = GetComponent<CharacterController>();
            if (cc is not null) cc.Enabled = false;
            t.Position = specs.GetRandomSpawn().Position;
            t.Rotation = specs.GetRandomSpawn().Rotation;
            if (cc is not null) cc.Enabled = true;
        }
        else
        {
            t.Position = specs.GetRandomSpawn().Position;
            t.Rotation = specs.GetRandomSpawn().Rotation;
        }
    }
}
