using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Bots;

/// <summary>
/// The game leaves pairs of two triggers out of the contact search. That is only sound while no trigger
/// handler reacts to another trigger: a crowd pressed round an armed bot plays the same, frame for frame,
/// whether such pairs are reported or not.
/// </summary>
public class CrowdContactTests
{
    private sealed record Run(List<string> Frames, IReadOnlyList<string> Trace, int BoxesInBoxes, int CloseCombatFrames);

    private static Run Crowd(bool triggersMeet)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, 7); // ten bots
        using var host = new TestHost(settings, seed: 2, trace: true,
            afterBuild: s => s.Physics.TriggersMeetTriggers = triggersMeet).ToMenu();
        Assert.Equal(triggersMeet, host.Scene.Physics.TriggersMeetTriggers);
        host.Step(2);
        host.StartRound();
        host.GM.UIController.progressPanel.roundTime = 1e6f;
        host.PlayerBar().health = 1e9f; // the player stays in the knot all along
        var bots = host.Bots();
        var armed = bots[0];
        host.GiveWeapon(armed);
        var boxes = bots.Select(b => b.triggerObject!).Append(host.Player.triggerObject!).ToList();

        var frames = new List<string>();
        int boxesInBoxes = 0, closeCombatFrames = 0;
        for (int f = 0; f < 900; f++)
        {
            // Every few frames the others are pushed back into a tight knot in front of the armed bot.
            if (f % 20 == 0)
            {
                var ahead = armed.Transform.Position + armed.Transform.Forward * 0.6f;
                for (int i = 1; i < bots.Count; i++)
                    if (!bots[i].isDied) bots[i].Put(ahead + new Vector3(0.3f * (i % 3 - 1), 0f, 0.3f * (i / 3 - 1)));
                host.PutPlayer(ahead + new Vector3(0f, 0f, 0.45f));
            }
            host.Step();
            if (armed.isOnCloseCombat || host.Player.isOnCloseCombat) closeCombatFrames++;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    if (Overlap(boxes[i], boxes[j])) boxesInBoxes++;
            var line = new System.Text.StringBuilder();
            line.Append(host.State).Append(' ').Append(host.PlayerBar().health).Append(' ').Append(host.Player.Transform.Position);
            foreach (var b in bots) line.Append(' ').Append(b.Transform.Position).Append(b.Bar().health).Append(b.isOnCloseCombat);
            frames.Add(line.ToString());
            if (host.State != States.PLAY_STATE) break;
        }
        return new Run(frames, host.Host.TraceLines.ToList(), boxesInBoxes, closeCombatFrames);
    }

    private static bool Overlap(Collider a, Collider b)
        => a.Enabled && b.Enabled && a.GameObject.ActiveInHierarchy && b.GameObject.ActiveInHierarchy
           && a.BoundsMin.X <= b.BoundsMax.X && b.BoundsMin.X <= a.BoundsMax.X
           && a.BoundsMin.Y <= b.BoundsMax.Y && b.BoundsMin.Y <= a.BoundsMax.Y
           && a.BoundsMin.Z <= b.BoundsMax.Z && b.BoundsMin.Z <= a.BoundsMax.Z;

    [Fact]
    public void A_crowd_plays_the_same_whether_triggers_meet_triggers_or_not()
    {
        var reported = Crowd(triggersMeet: true);
        var left = Crowd(triggersMeet: false);
        // The knot really has close-combat boxes in each other and blows struck in it.
        Assert.True(reported.BoxesInBoxes > 1000, $"only {reported.BoxesInBoxes} box pairs in each other");
        Assert.True(reported.CloseCombatFrames > 100, $"only {reported.CloseCombatFrames} frames of close combat");
        Assert.Equal(reported.Frames.Count, left.Frames.Count);
        for (int i = 0; i < reported.Frames.Count; i++) Assert.Equal(reported.Frames[i], left.Frames[i]);
        Assert.Equal(reported.Trace, left.Trace);

        using var game = new TestHost();
        Assert.False(game.Scene.Physics.TriggersMeetTriggers); // what the game plays with
    }
}
