using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Chooses the music from the state every frame: the menu loop in the menu and the shop, the arena's
/// play loop from the countdown to the end of play, the result loop on the result panel. Only a change
/// reaches the sound service, which crossfades; a loop picks up where it left off.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    private GameManager? gm;
    private string? current;

    protected override void Start() => gm = GameManager.INSTANCE;

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null) return;
        string name = g.gameStateController.state switch
        {
            States.ROUND_READY_STATE or States.PLAY_STATE => SoundNames.MUSIC_PLAY[PlayVariant(g)],
            States.PAUSE_STATE or States.WIN_STATE or States.FAIL_STATE => SoundNames.MUSIC_RESULT,
            _ => SoundNames.MUSIC_MENU,
        };
        if (ReferenceEquals(name, current)) return;
        current = name;
        Scene.Sound.PlayMusic(name);
    }

    private static int PlayVariant(GameManager g)
    {
        var lm = g.levelManager;
        int i = lm.currentEnvironment is { } env ? lm.environments.IndexOf(env) : 0;
        return Math.Max(0, i) % SoundNames.MUSIC_PLAY.Length;
    }
}
