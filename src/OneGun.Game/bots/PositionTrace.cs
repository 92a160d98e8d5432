using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Writes, in traced runs that ask for it, every <see cref="EveryFrames"/>th frame of play where every
/// living character stands, so that standing still, jitter and crowding can be measured from outside:
/// "positions" with "at" naming each one ("Player", "Bot1", …) with its position, and "botStates" with
/// "of" naming what each living bot is doing: "flee" (to an escape point), "race" (for the free
/// weapon), "hunt" (armed, after its quarry) or "blow" (armed, in the middle of a close-combat blow).
/// </summary>
public sealed class PositionTrace : Behaviour
{
    public const int EveryFrames = 6;

    protected override void LateUpdate()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null || !Scene.Trace.Enabled || gm.gameStateController.state != States.PLAY_STATE) return;
        if (Time.Frame % EveryFrames != 0) return;
        var bots = gm.botManager.currentBots;
        var line = Scene.Trace.Begin("positions").BeginObject("at");
        var bar = gm.player.GameObject.GetComponentInChildren<HealthBar>();
        if (bar is null || bar.health > 0f) line.Field(gm.player.Name, gm.player.Position);
        for (int i = 0; i < bots.Count; i++)
            if (bots[i] is { } b && !b.GameObject.IsDestroyed) line.Field(b.Name, b.Position);
        line.EndObject().End();
        var states = Scene.Trace.Begin("botStates").BeginObject("of");
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i] is not { } b || b.GameObject.IsDestroyed) continue;
            var c = b.GameObject.GetComponent<BotController>();
            if (c is null || c.isDied) continue;
            bool armed = ReferenceEquals(gm.weaponOwner, b);
            states.Field(b.Name, armed ? (c.isOnCloseCombat ? "blow" : "hunt") : c.isRunningForWeapon ? "race" : "flee");
        }
        states.EndObject().End();
    }
}
