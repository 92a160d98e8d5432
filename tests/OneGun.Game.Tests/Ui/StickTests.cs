/*
 * Checks the on-screen stick: where its base sits, how a long drag pulls the base along, and when
 * the stick shows, resets and hides. The tests move a finger through TestHost and read
 * InputManager, whose starterPos is the base and dragPos the knob. The stick works only in play,
 * so the first test starts a round and the second holds a press through the countdown.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Ui;

public class StickTests
{
    [Fact]
    public void BaseStaysInsideTheRadiusAndIsPulledToExactlyTheRadiusBeyondIt()
    {
        using var host = new TestHost().ToMenu();
        host.StartRound();
        var input = host.Scene.FindObjectOfType<InputManager>()!;
        Assert.Equal(1080f / Tuning.StickPercentageDivider, input.clampMagnitude, 3);
        host.Press(500f, 800f);
        Assert.Equal(new Vector3(500f, 800f, 0f), input.starterPos);
        Assert.True(host.GM.UIController.starterHUD.Enabled);
        Assert.True(host.GM.UIController.directorHUD.Enabled);

        // The finger is √(60² + 20²) ≈ 63 from the base, less than the radius.
        host.DragTo(560f, 820f); // inside the radius: the base stays where the finger went down
        Assert.Equal(new Vector3(500f, 800f, 0f), input.starterPos);

        host.DragTo(1000f, 800f); // far outside: the base lies exactly the radius behind the knob
        Assert.Equal(input.clampMagnitude, Vector3.Distance(input.dragPos, input.starterPos), 2);
        // The drag is level, so the direction is (1, 0, 0) and the base must end at x = 1000 −
        // radius, y = 800.
        var along = Vector3.Normalize(new Vector3(1000f, 800f, 0f) - new Vector3(500f, 800f, 0f));
        Assert.Equal(new Vector3(1000f, 800f, 0f) - along * input.clampMagnitude, input.starterPos);

        host.Release();
        var s = input.starterMove; var d = input.directorMove;
        Assert.False(s.image.Enabled);
        Assert.False(d.image.Enabled);
        Assert.Equal(Vector3.Zero, s.velocity);
        Assert.Equal(Vector3.Zero, d.velocity);
        Assert.Equal(Vector3.Zero, s.image.RectTransform!.ScreenPosition);
        Assert.Equal(Vector3.Zero, input.starterPos);
        Assert.Equal(0f, host.Player.animationRunSpeed);
        Assert.False(input.isStarterPosAssigned);
    }

    [Fact]
    public void APressHeldThroughTheCountdownBecomesADragOnTheFirstPlayFrame()
    {
        using var host = new TestHost().ToMenu();
        host.Press(540f, 900f);
        Assert.Equal(States.ROUND_READY_STATE, host.State);
        var input = host.Scene.FindObjectOfType<InputManager>()!;
        host.DragTo(600f, 700f);
        while (host.State == States.ROUND_READY_STATE) host.DragTo(600f, 700f);
        // The loop has just left the countdown, yet no drag exists until a whole play frame has
        // read the finger.
        Assert.False(input.isStarterPosAssigned);
        host.DragTo(600f, 700f); // the first whole play frame
        Assert.True(input.isStarterPosAssigned);
        // The base takes the finger's present place, not (540, 900), where the press began.
        Assert.Equal(new Vector3(600f, 700f, 0f), input.starterPos);
        // leaving play with the finger down hides the stick
        host.EndLevel(won: false);
        Assert.False(host.GM.UIController.starterHUD.Enabled);
        Assert.False(host.GM.UIController.directorHUD.Enabled);
    }
}
