/*
 * Checks the panel that closes a round or a level: its texts and icons, the timed reveal of its
 * four groups, and the way back to the menu through its button. Both tests drive the game through
 * TestHost at 60 frames a second and read the panel from UIController. The frame counts are exact,
 * so an added or dropped Step shifts the later checks.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Ui;

public class ResultPanelTests
{
    public enum Kind { RoundComplete, LevelWon, LevelFailed }

    [Theory]
    [InlineData(Kind.RoundComplete, "ROUND\nCOMPLETED!", "REMAINING: 2", "NEXT ROUND", "skull", false)]
    [InlineData(Kind.LevelFailed, "LEVEL\nFAILED!", "REMAINING: 2", "TRY AGAIN", "skull", false)]
    [InlineData(Kind.LevelWon, "LEVEL\nCOMPLETED!", "LEVEL BONUS: 0", "NEXT LEVEL", "coin", true)]
    public void EachKindShowsItsTextsAndRevealsItsGroupsInTurn(Kind kind, string title, string second, string label, string icon, bool secondIcon)
    {
        using var host = new TestHost().ToMenu();
        host.StartRound();
        var end = host.GM.UIController.resultPanel;
        if (kind == Kind.RoundComplete) host.GM.gameStateController.ChangeState();
        else host.EndLevel(won: kind == Kind.LevelWon);

        // The end state began between two frames, at the time of the next frame.
        if (kind == Kind.LevelWon)
        {
            // The first step falls on the win's own time, so 180 steps reach 179/60 s and the
            // 181st reaches exactly 3 s.
            host.Step(180);
            Assert.False(end.statusInfo.ActiveSelf);
            host.Step(); // the frame 3 s after the win
            Assert.Equal(host.GM.cash.ToString(), host.GM.UIController.goldText.Value);
        }
        else host.Step(); // the frame in which the reveal began
        Assert.True(end.backdrop.Enabled);
        Assert.Equal(title, end.statusInfoText.Value);
        Assert.Equal("KILL COUNT: 0", end.killCountText.Value);
        Assert.Equal(second, end.resultRelatedText.Value);
        Assert.Equal(label, end.statusButton.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(icon, end.resultRelatedIconBG.Texture);
        Assert.Equal(secondIcon, end.resultRelatedIconSelf.Enabled);
        Assert.Equal(end.statusInfoFG.Color, end.statusInfoText.Color);

        var groups = new[] { end.statusInfo, end.killedCount, end.resultRelated, end.statusButton.GameObject };
        Assert.True(groups[0].ActiveSelf);
        for (int g = 1; g < 4; g++)
        {
            // 14 steps and then one make 15 frames, so a group that shows a frame early or late
            // fails.
            host.Step(14);
            Assert.False(groups[g].ActiveSelf);
            host.Step(); // 0.25 s later
            Assert.True(groups[g].ActiveSelf);
        }
        var animator = end.statusButton.GetComponent<Animator>()!;
        // The loop has used 3 × 15 = 45 frames; 44 more make 89, and the next is frame 90.
        host.Step(44);
        Assert.False(animator.Enabled);
        host.Step(); // 1.5 s after the reveal began
        Assert.True(animator.Enabled);
        host.Step(20);
        Assert.NotEqual(Vector3.One, end.statusButton.Transform.LocalScale); // pulsing
    }

    [Fact]
    public void ResultButtonClickGoesBackToTheMenuWithoutStartingARound()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        host.StepUntil(() => host.State == States.PAUSE_STATE, 1000);
        // The button is the last group, shown 45 frames after the reveal began, so 60 steps leave
        // it on the screen to be pressed.
        host.Step(60);
        var end = host.GM.UIController.resultPanel;
        var at = host.CentreOf(end.statusButton.GameObject);
        host.Press(at.X, at.Y);
        Assert.Equal(States.PAUSE_STATE, host.State);
        host.Release();
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.False(end.backdrop.Enabled);
        Assert.False(end.statusButton.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, end.statusInfo.Transform.LocalScale);
        // The click that closed the panel must not also count as the menu's press to start, so the
        // state has to hold for half a second.
        host.Step(30);
        Assert.Equal(States.MENU_STATE, host.State);
        Assert.Equal(2, host.GM.levelManager.currentRound);
    }
}
