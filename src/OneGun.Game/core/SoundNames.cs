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
    /// <summary>The result panel's reveal: a group punching in, the button arriving; a counter's step.</summary>
    public const string RESULT_REVEAL = "result.reveal", RESULT_BUTTON = "result.button", GOLD_TICK = "gold.tick";
    public const string CONFETTI = "confetti";
    public const string SHOP_BUY = "shop.buy", SHOP_SELECT = "shop.select";
    public const string UI_CLICK = "ui.click";
    public const string DRAG_START = "drag.start";

    public static readonly string[] BANNERS = [BANNER_GET_GUN, BANNER_RUN, BANNER_SHOOT];

    public const string MUSIC_MENU = "music.menu", MUSIC_RESULT = "music.result";

    /// <summary>The play loop of each arena variant (its key and tempo differ).</summary>
    public static readonly string[] MUSIC_PLAY = ["music.play.0", "music.play.1", "music.play.2", "music.play.3", "music.play.4"];
}
