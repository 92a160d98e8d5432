namespace OneGun.Game;

/// <summary>Level won: gold and the next level index are stored at once, so quitting on the result
/// panel keeps both.</summary>
public sealed class WinState : IState
{
    private readonly GameManager gm;

    public WinState(GameStateController currentState)
    {
        currentState.state = States.WIN_STATE;
        gm = GameManager.INSTANCE!;
        gm.levelsWon++;
        Vibration.HapticSuccess();
        Sounds.Play(SoundNames.RESULT_WON);
        gm.levelStatus = 0;
        var lm = gm.levelManager;
        gm.AnalyticsLevelComplete(lm.currentLevel, lm.currentRound);

        int kills = gm.player.GameObject.GetComponent<PlayerController>()!.killCount;
        var settings = gm.Scene.Settings;
        int before = gm.cash;
        gm.cash = Utils.AddGold(gm.cash, (long)Tuning.GoldPerKill * kills);
        settings.SetInt(Utils.CASH_STRING, gm.cash);
        gm.GetComponent<ProgressStats>()?.LevelWon((long)lm.currentLevel + 1, kills, (long)gm.cash - before);
        gm.UIController.EnableLevelCompleted();
        // The last index stays the last: a win never stores a smaller index than the one it played.
        if (lm.currentLevel < int.MaxValue) lm.currentLevel += 1;
        settings.SetInt(Utils.LEVEL_STRING, lm.currentLevel);
        for (int i = 0; i < Tuning.ConfettiBursts; i++) StartConfetti();
        gm.UIController.confettiCannons?.Begin();
    }

    /// <summary>One confetti burst at a random spawn point of the arena (drawn from all its points).</summary>
    public void StartConfetti()
    {
        var specs = gm.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!;
        var point = specs.GetRandomSpawn();
        ObjectPooler.INSTANCE?.SpawnFromPool(PoolTags.CONFETTI, point.Position, point.Rotation);
    }

    public void ChangeState(GameStateController stateController)
    {
        gm.UIController.resultPanel.DisableEndStatusPanel();
        gm.weaponOwner = null;
        gm.weaponManager.ResetWeapon();
        var next = new MenuState(stateController);
        stateController.currentState = next;
    }
}
