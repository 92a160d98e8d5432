using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Turns the stored level index into a playable level (arena, weapon, player, bots) and moves from
/// round to round and from level to level through the result panel's button.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The arenas, in the order levels use them; all start inactive.</summary>
    public List<GameObject> environments = new();
    public GameObject? currentEnvironment;
    /// <summary>Zero-based level index; shown to the player as index + 1.</summary>
    public int currentLevel;
    /// <summary>One-based round number within the level.</summary>
    public int currentRound = 1;

    private GameManager gm => GameManager.INSTANCE!;

    /// <summary>The arena index that level index <paramref name="level"/> plays with <paramref name="arenaCount"/> arenas.</summary>
    public static int ArenaIndexFor(int level, int arenaCount)
    {
        int i = level - 2;
        if (i < 0) i = 0;
        else if (i >= arenaCount) i %= arenaCount;
        return i;
    }

    /// <summary>Builds the level of the stored index.</summary>
    public void CreateLevel()
    {
        // A stored index below 0 (a damaged or hand-edited store) plays the first level.
        currentLevel = Math.Max(0, Scene.Settings.GetInt(Utils.LEVEL_STRING, 0));
        int i = ArenaIndexFor(currentLevel, environments.Count);
        if (currentEnvironment is not null && currentEnvironment.ActiveSelf) currentEnvironment.SetActive(false);
        currentEnvironment = environments[i];
        currentEnvironment.SetActive(true);
        var surface = currentEnvironment.GetComponent<LevelSpecs>()!.navSurface;
        if (surface is not null) Scene.Navigation.Build(surface);
        AssignSpawns();

        var trace = Scene.Trace;
        if (trace.Enabled)
            trace.Begin("levelBuilt").Field("level", currentLevel).Field("arena", currentEnvironment.Name)
                .Field("bots", gm.botManager.botCount).End();
    }

    /// <summary>Places the weapon and the player and spawns the bots of the current arena.</summary>
    public void AssignSpawns()
    {
        var g = gm;
        g.weaponOwner = null;
        var specs = currentEnvironment!.GetComponent<LevelSpecs>()!;
        specs.AssignLevel();
        var weaponPoint = specs.GetNormalSpawn();
        g.weaponManager.Init(weaponPoint.Position, weaponPoint.Rotation);

        var playerPoint = currentLevel < 4 || currentRound == 1
            ? specs.GetWeaponNearSpawn(weaponPoint.Position)
            : specs.GetNormalSpawn();
        // The character controller is off around the move, so the player lands exactly on the point.
        var controller = g.player.GameObject.GetComponent<CharacterController>();
        if (controller is not null) controller.Enabled = false;
        g.player.SetPositionAndRotation(playerPoint.Position, playerPoint.Rotation);
        if (controller is not null) controller.Enabled = true;
        g.player.GameObject.GetComponent<PlayerController>()!.killCount = 0;

        g.botManager.Init(currentLevel);
        Scene.MainCamera?.GameObject.GetComponent<CameraFollow>()?.InitCam();
    }

    /// <summary>Back to round 1.</summary>
    public void RoundReset()
    {
        currentRound = 1;
        gm.UIController.roundInfoPanel.GetComponent<RoundInfo>()?.SetRound(currentRound);
    }

    /// <summary>Prepares the next round of the same level: only the weapon is placed anew.</summary>
    public void NextRound()
    {
        var g = gm;
        currentRound += 1;
        g.UIController.roundInfoPanel.GetComponent<RoundInfo>()?.SetRound(currentRound);
        g.weaponOwner = null;
        g.gameStateController.ChangeState();
        var specs = currentEnvironment!.GetComponent<LevelSpecs>()!;
        specs.ResetTempList();
        var point = currentLevel < 4 ? specs.GetWeaponNearSpawn(g.player.Position) : specs.GetNormalSpawn();
        g.weaponManager.Init(point.Position, point.Rotation);
    }

    /// <summary>Leaves the round in play without a result for the menu (the pause menu): nothing is
    /// stored and no analytics event is sent; the level is built again from its arena with new bots, the
    /// rounds count from 1, and the next play reports a restart of the level.</summary>
    public void LeaveLevel()
    {
        var g = gm;
        var controller = g.gameStateController;
        if (controller.state != States.PLAY_STATE) return;
        controller.isLeave = true;
        controller.ChangeState();
        g.levelStatus = 1;
        g.botManager.Reset();
        RoundReset();
        CreateLevel();
    }

    /// <summary>The result panel's button: next round after a completed round, the next (or the same)
    /// level after a won (or failed) one; nothing in any other state.</summary>
    public void LevelAndRoundEndButton()
    {
        var g = gm;
        switch (g.gameStateController.state)
        {
            case States.WIN_STATE:
            case States.FAIL_STATE:
                g.gameStateController.ChangeState();
                g.botManager.Reset();
                RoundReset();
                CreateLevel();
                break;
            case States.PAUSE_STATE:
                NextRound();
                break;
        }
    }
}
