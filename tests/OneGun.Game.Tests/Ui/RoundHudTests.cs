/*
 * Checks what the player sees during a round: the timer bar's colour and fill, the opening
 * announcement, the counter and the congratulation. The tests start a round through TestHost, step
 * it in frames of 1/60 s and read the panels from UIController. The timer test depends on a round
 * of exactly 900 frames.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Ui;

public class RoundHudTests
{
    [Fact]
    public void TimerBarSweepsGreenYellowRedAndEmpties()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        var p = host.GM.UIController.progressPanel;
        AssertClose(Tuning.TimerGreen, p.fillBar.Color);
        Assert.True(host.GM.UIController.progressBG.bar.Enabled);
        host.Step(450); // half-way
        AssertClose(Tuning.TimerYellow, p.fillBar.Color);
        Assert.InRange(p.fillBar.FillAmount, 0.48f, 0.52f);
        // 450 + 449 = 899 frames leave about 1/900 of the time, well under the 0.02 allowed; the
        // next step is the 900th and ends the round at 15 s.
        host.Step(449); // the last play frame
        Assert.Equal(States.PLAY_STATE, host.State);
        AssertClose(Tuning.TimerRed, p.fillBar.Color);
        Assert.InRange(p.fillBar.FillAmount, 0f, 0.02f);
        host.Step();
        Assert.Equal(States.PAUSE_STATE, host.State);
        Assert.False(host.GM.UIController.progressBG.bar.Enabled);
    }

    /// <summary>
    /// Allows 0.02 either way on red, green and blue, since a sampled frame may lie just beside the
    /// pure colour; alpha is not compared.
    /// </summary>
    private static void AssertClose(Color want, Color got)
    {
        Assert.InRange(got.R, want.R - 0.02f, want.R + 0.02f);
        Assert.InRange(got.G, want.G - 0.02f, want.G + 0.02f);
        Assert.InRange(got.B, want.B - 0.02f, want.B + 0.02f);
    }

    [Fact]
    public void PlayStartAnnouncesGetTheGunAndShowsTheCounter()
    {
        using var host = new TestHost().CalmRounds().ToMenu();
        host.StartRound();
        var ui = host.GM.UIController;
        host.Step();
        Assert.True(ui.roundCommandPanel.textInfo.Enabled);
        Assert.Equal(Tuning.AnnouncementMessages[0], ui.roundCommandPanel.textInfo.Value);
        Assert.True(ui.remainingPanel.panel.ActiveSelf);
        Assert.Equal("2", ui.remainingPanel.remainingText.Value);
        // The cast drops any part of a frame, so the extra step carries the clock past the
        // announcement's end.
        host.Step((int)(Tuning.AnnouncementSeconds * 60) + 1);
        Assert.False(ui.roundCommandPanel.textInfo.Enabled);
        ui.congratsPanel.Congrats();
        Assert.Contains(ui.congratsPanel.text.Value, Tuning.CongratsMessages);
        Assert.True(ui.congratsPanel.image.Enabled);
    }
}
