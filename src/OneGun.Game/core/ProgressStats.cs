using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The player's figures for the progress page, over every game played: levels won and failed, bots
/// the player eliminated, the best level won, gold earned in levels and time spent in rounds. Kept in
/// the scene's stats store (<c>stats.json</c>), each level's figures in one durable write as the level
/// ends; the time of a round under way is added then too, or when the game closes.
/// </summary>
public sealed class ProgressStats : Behaviour
{
    public const string LevelsWon = "levelsWon", LevelsFailed = "levelsFailed", BotsEliminated = "botsEliminated",
        BestLevel = "bestLevel", GoldEarned = "goldEarned", SecondsPlayed = "secondsPlayed";

    /// <summary>Every figure, in the order the progress page lists them.</summary>
    public static readonly IReadOnlyList<string> Keys = [LevelsWon, LevelsFailed, BotsEliminated, BestLevel, GoldEarned, SecondsPlayed];

    /// <summary>Seconds of rounds not yet written (kept to the tick, written in whole seconds).</summary>
    private long unsavedTicks;
    private GameManager? gm;

    protected override void Start() => gm = GameManager.INSTANCE;

    protected override void Update()
    {
        var g = gm ??= GameManager.INSTANCE;
        if (g is null) return;
        int s = g.gameStateController.state;
        // time in rounds: the countdown and play (a paused game runs no frames, so it adds nothing)
        if (s == States.PLAY_STATE || s == States.ROUND_READY_STATE) unsavedTicks += Time.DeltaTicks;
    }

    /// <summary>A stored figure; a negative one (a hand-edited or damaged file) reads as none.</summary>
    public int Get(string key) => Read(Scene.Stats, key);

    private static int Read(ISettingsStore st, string key) => Math.Max(0, st.GetInt(key, 0));

    /// <summary>A level won: its one-based number, the bots the player eliminated in it and the gold it paid.</summary>
    public void LevelWon(long levelNumber, int kills, long gold)
    {
        var st = Scene.Stats;
        int best = (int)Math.Min(int.MaxValue, Math.Max(Read(st, BestLevel), levelNumber));
        st.SetInts([
            (LevelsWon, Add(Read(st, LevelsWon), 1)),
            (BotsEliminated, Add(Read(st, BotsEliminated), kills)),
            (BestLevel, best),
            (GoldEarned, Add(Read(st, GoldEarned), gold)),
            (SecondsPlayed, TakeSeconds(st)),
        ]);
    }

    /// <summary>A level failed, with the bots the player eliminated before it fell.</summary>
    public void LevelFailed(int kills)
    {
        var st = Scene.Stats;
        st.SetInts([
            (LevelsFailed, Add(Read(st, LevelsFailed), 1)),
            (BotsEliminated, Add(Read(st, BotsEliminated), kills)),
            (SecondsPlayed, TakeSeconds(st)),
        ]);
    }

    /// <summary>Every figure back to 0 (the progress page's reset), in one write.</summary>
    public void Clear()
    {
        unsavedTicks = 0;
        Span<(string, int)> zero = [(LevelsWon, 0), (LevelsFailed, 0), (BotsEliminated, 0), (BestLevel, 0), (GoldEarned, 0), (SecondsPlayed, 0)];
        Scene.Stats.SetInts(zero);
    }

    /// <summary>The whole seconds played so far, the unwritten ones included; the rest of a second waits.</summary>
    public int SecondsSoFar() => Add(Read(Scene.Stats, SecondsPlayed), unsavedTicks / GameTime.TicksPerSecond);

    private int TakeSeconds(ISettingsStore st)
    {
        long whole = unsavedTicks / GameTime.TicksPerSecond;
        unsavedTicks -= whole * GameTime.TicksPerSecond;
        return Add(Read(st, SecondsPlayed), whole);
    }

    /// <summary>A figure never wraps round: it stops at the largest storable value.</summary>
    private static int Add(int a, long b) => (int)Math.Clamp(a + b, 0, int.MaxValue);

    protected override void OnDestroy()
    {
        // the game closes mid-round: the time of the round is kept
        if (unsavedTicks >= GameTime.TicksPerSecond) Scene.Stats.SetInt(SecondsPlayed, TakeSeconds(Scene.Stats));
    }

    /// <summary>"1 h 05 min", "12 min 30 s" or "45 s".</summary>
    public static string TimeText(int seconds)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (seconds >= 3600) return string.Create(inv, $"{seconds / 3600} h {seconds / 60 % 60:00} min");
        if (seconds >= 60) return string.Create(inv, $"{seconds / 60} min {seconds % 60:00} s");
        return string.Create(inv, $"{seconds} s");
    }
}
