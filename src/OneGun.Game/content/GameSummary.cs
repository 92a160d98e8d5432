using System.Numerics;

namespace OneGun.Game;

/// <summary>What a headless run reports when it ends (one JSON line on standard output).</summary>
public sealed record GameSummary(
    int State,
    int Level,
    int Round,
    int Cash,
    int Kills,
    int RoundsCompleted,
    int LevelsWon,
    int LevelsFailed,
    Vector3 Player);
