using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The bots of the current level: creates them on the arena's spawn points, keeps the roster
/// of those alive and removes the survivors when the level ends.</summary>
public sealed class BotManager : Behaviour
{
    /// <summary>Most bots a level ever has.</summary>
    public const int MAX_BOTS = 10;

    public Template botPrefab = null!;
    public int botCount = 8;
    /// <summary>The level's bots still alive, in creation order.</summary>
    public List<Transform> currentBots = new();
    public int remainingCount;

    /// <summary>Bots of level index <paramref name="levelIndex"/>: 2, 4, 6, 8, then 10 for every later
    /// level, however large the stored index (counted without overflow).</summary>
    public static int BotCountFor(int levelIndex) => (int)Math.Clamp(2L * Math.Max(0, levelIndex) + 2, 2, MAX_BOTS);

    public void Init(int levelCount)
    {
        var gm = GameManager.INSTANCE!;
        botCount = BotCountFor(levelCount);
        currentBots = new List<Transform>(botCount);
        var specs = gm.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!;
        for (int i = 0; i < botCount; i++)
        {
            var point = specs.GetNormalSpawn();
            var bot = Scene.Instantiate(botPrefab, point.Position, point.Rotation);
            bot.Name = "Bot" + (i + 1); // tells the bots apart in the trace
            currentBots.Add(bot.Transform);
            bot.GetComponent<BotController>()!.escapePoints = specs.spawnPoints;
        }
        remainingCount = botCount;
        gm.UIController.remainingPanel.ModifyRemainingCount(botCount);
    }

    /// <summary>Removes every bot of the roster from the scene and empties it.</summary>
    public void Reset()
    {
        for (int i = 0; i < currentBots.Count; i++) Scene.Destroy(currentBots[i].GameObject);
        currentBots.Clear();
    }
}
