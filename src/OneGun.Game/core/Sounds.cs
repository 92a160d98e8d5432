using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The names of the bank's sounds and music loops, one per game event (recipes in <see cref="SoundDesign"/>).</summary>
public static class SoundNames
{
    public const string SHOT_PISTOL = "shot.pistol", SHOT_RIFLE = "shot.rifle", SHOT_SHOTGUN = "shot.shotgun", SHOT_SNIPER = "shot.sniper";
    public const string SNIPER_CHARGE = "sniper.charge";
    public const string IMPACT_BODY = "impact.body", IMPACT_WALL = "impact.wall";
    public const string WEAPON_PICKUP = "weapon.pickup", WEAPON_LAND = "weapon.land";
    public const string BLOW = "blow";
    public const string DEATH_BOT = "death.bot", DEATH_PLAYER = "death.player";
    public const string COUNTDOWN_BEEP = "countdown.beep", COUNTDOWN_GO = "countdown.go";
    /// <summary>The announcement banner's three messages, in its message order, then the praise banner.</summary>
    public const string BANNER_GET_GUN = "banner.getgun", BANNER_RUN = "banner.run", BANNER_SHOOT = "banner.shoot", BANNER_PRAISE = "banner.praise";
    public const string TIMER_TICK = "timer.tick";
    public const string RESULT_ROUND = "result.round", RESULT_WON = "result.won", RESULT_FAILED = "result.failed";
    public const string CONFETTI = "confetti";
    public const string SHOP_BUY = "shop.buy", SHOP_SELECT = "shop.select";
    public const string UI_CLICK = "ui.click";
    public const string DRAG_START = "drag.start";

    public static readonly string[] BANNERS = [BANNER_GET_GUN, BANNER_RUN, BANNER_SHOOT];

    public const string MUSIC_MENU = "music.menu", MUSIC_RESULT = "music.result";

    /// <summary>The play loop of each arena variant (its key and tempo differ).</summary>
    public static readonly string[] MUSIC_PLAY = ["music.play.0", "music.play.1", "music.play.2", "music.play.3", "music.play.4"];
}

/// <summary>
/// Sounds on game events, like <see cref="Vibration"/>: every event point calls one of these in one line.
/// Placed sounds are heard from the camera (panned, quieter far away).
/// </summary>
public static class Sounds
{
    private static ISound? Service => GameManager.INSTANCE?.Scene.Sound;

    public static void Play(string name) => Service?.Play(name);

    public static void Play(string name, Vector3 at) => Service?.Play(name, at);

    public static void Stop(string name) => Service?.Stop(name);

    /// <summary>The shot of a weapon by its firing mode and muzzle effect: shotgun, sniper, automatic rifle or pistol.</summary>
    public static string ShotOf(int bulletType, int particleType) => bulletType switch
    {
        2 => SoundNames.SHOT_SHOTGUN,
        1 => SoundNames.SHOT_SNIPER,
        _ => particleType == 1 ? SoundNames.SHOT_RIFLE : SoundNames.SHOT_PISTOL,
    };
}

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
