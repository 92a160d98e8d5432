using OneGun.Engine;
using OneGun.Game.Tests.Bots;

namespace OneGun.Game.Tests;

/// <summary>
/// Once a round runs, a play frame makes no garbage: a phone's collector pausing mid-fight is a
/// visible hitch. Ten bots, the weapon owner firing and striking, shots in flight, the player's
/// finger moving, every sound and haptic being recorded.
/// </summary>
public class PlayFrameAllocationTests
{
    [Theory]
    [InlineData(false)] // a bot holds the weapon: it hunts, fires and strikes
    [InlineData(true)]  // the player holds it and fires while running
    public void A_play_frame_allocates_nothing_once_the_round_runs(bool playerArmed)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Utils.LEVEL_STRING, 7); // ten bots
        using var host = new TestHost(settings, seed: 4).ToMenu();
        host.Step(2);
        host.StartRound();
        host.GM.UIController.progressPanel.roundTime = 1e6f; // no timed end
        var bots = host.Bots();
        host.PlayerBar().health = 1e9f;
        foreach (var b in bots) b.Bar().health = 1e9f;
        if (playerArmed) host.GiveWeaponToPlayer();
        else host.GiveWeapon(bots[0]);

        float angle = 0f;
        host.Press(540f, 900f);
        void Frame()
        {
            angle += 0.02f;
            host.DragTo(540f + 150f * MathF.Cos(angle), 900f + 150f * MathF.Sin(angle));
        }
        for (int i = 0; i < 900; i++) Frame(); // pools, paths and buffers at their working size

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(States.PLAY_STATE, host.State);
        Assert.All(bots, b => Assert.False(b.isDied));
        Assert.True(allocated == 0, $"{allocated} B over 600 play frames");
    }
}
