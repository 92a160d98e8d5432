/*
 * Checks that the skin worn follows from the settings store, and that replacing a model takes
 * effect at once. Store builds the saved state, which PlayerRig receives before its first frame.
 */
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Player;

public class SkinTests
{
    /// <summary>
    /// Purchases are saved under the skin's name but the selection under its index; a negative
    /// index saves no selection.
    /// </summary>
    private static MemorySettingsStore Store(int selected, params int[] bought)
    {
        var s = new MemorySettingsStore();
        s.SetInt("isFirstTime", 0);
        foreach (int b in bought) s.SetInt("skinPurchased_" + SkinCatalog.Name(b), 1);
        if (selected >= 0) s.SetInt("skin" + selected, 1);
        return s;
    }

    [Theory]
    [InlineData(2, new[] { 0, 2 }, 2)]   // bought and selected
    [InlineData(3, new[] { 0 }, 0)]      // selected but never bought: damaged store, the starting skin
    [InlineData(-1, new[] { 0, 1 }, 0)]  // nothing selected: the starting skin
    [InlineData(4, new[] { 0, 4 }, 4)]
    public void The_player_wears_the_skin_that_is_bought_and_selected(int selected, int[] bought, int worn)
    {
        using var rig = new PlayerRig(settings: Store(selected, bought)).ToMenu();
        Assert.Equal(worn, rig.GM.playerSkinIndex);
        Assert.Equal(1, rig.PC.objectHolder!.ChildCount);
        Assert.Equal(SkinCatalog.Name(worn), rig.Model.GameObject.Name);
        // The animation controller must drive the animator of the model on show, not one left from
        // an earlier skin.
        Assert.Same(rig.ModelAnimator, rig.Anim.animator);
    }

    [Fact]
    public void The_model_is_replaced_at_once_so_the_driver_binds_the_new_one()
    {
        using var rig = new PlayerRig(settings: Store(1, 0, 1)).ToMenu();
        var skins = rig.Root.GameObject.GetComponent<SkinManagerPlayer>()!;
        var old = rig.Model;
        // No frame is stepped after Init, so the old model must be gone and the new one in place
        // when the call returns.
        skins.Init();
        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal(1, rig.PC.objectHolder!.ChildCount);
        Assert.Equal("Cowboy", rig.Model.GameObject.Name);
        Assert.True(SkinCatalog.Count >= 4);
        Assert.Equal("Suit", SkinCatalog.Name(0));
    }
}
