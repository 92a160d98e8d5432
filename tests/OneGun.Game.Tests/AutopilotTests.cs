/*
 * Lets an Autopilot play the game through TestHost until three rounds are completed and the menu
 * is back, and checks that the rounds ran in the order 1, 2, 3.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests;

public class AutopilotTests
{
    [Fact]
    public void AutopilotPlaysThreeRoundsInARow()
    {
        using var test = new TestHost(seed: 3).CalmRounds();
        var host = test.Host;
        var rounds = new List<int>();
        int last = -1;
        bool done = test.PlayUntil(new Autopilot(), () =>
        {
            // This condition also records: a round is noted the first time it is seen in play, and
            // last keeps later checks from adding it again.
            var gm = GameManager.INSTANCE!;
            if (gm.gameStateController is null) return false;
            if (gm.gameStateController.state == States.PLAY_STATE && gm.levelManager.currentRound != last)
            {
                last = gm.levelManager.currentRound;
                rounds.Add(last);
            }
            return gm.roundsCompleted >= 3 && gm.gameStateController.state == States.MENU_STATE;
        }, 120f);
        Assert.True(done, $"rounds played: {string.Join(",", rounds)}");
        Assert.Equal(new[] { 1, 2, 3 }, rounds);
        Assert.True(host.Scene.FindObjectOfType<InputManager>()!.isStarterPosAssigned == false);
    }
}
