/*
 * Measures the banners' screen rectangles against world points projected by the main camera and
 * against the plates of the HUD. Tests that need a weapon, a locked target or a kill use
 * WeaponRig; the HUD test uses TestHost with calm rounds. Each shows the banners, steps a frame or
 * two so they can be placed, and only then measures. Screen coordinates are pixels with y up, so a
 * rectangle's Y is its lower edge. To test avoidance, the code searches the ground for a spot that
 * projects into the announcement and parks a locked bot there.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;
using OneGun.Game.Tests.Weapons;

namespace OneGun.Game.Tests.Ui;

/// <summary>Where the play banners show: never over the player's character or the locked target.</summary>
public class BannerTests
{
    /// <summary>
    /// Takes any component, so both kinds of banner go through it. The result holds for the current
    /// frame only and must be fetched again after a step that may move the banner.
    /// </summary>
    private static UIRect Rect(WeaponRig rig, Component banner) => rig.Scene.UI.GetScreenRect(banner.GetComponent<RectTransform>()!);

    /// <summary>
    /// Drops the depth of the projected point, as only its pixel position is compared with the
    /// rectangles. The scene must have a main camera.
    /// </summary>
    private static Vector2 OnScreen(WeaponRig rig, Vector3 world)
    {
        var p = rig.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_banners_show_in_the_top_band_and_drop_below_when_they_would_hide_the_locked_target()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        var ui = rig.GM.UIController;
        ui.roundCommandPanel.GetTheGun();
        ui.congratsPanel.Congrats();
        rig.Step();
        float h = rig.Scene.Screen.Height;
        // The limit applies to the lower edge. On a screen 1920 pixels high the announcement must
        // lie wholly above about 1306 and the praise, stacked under it, above 1152.
        foreach (Component banner in new Component[] { ui.roundCommandPanel, ui.congratsPanel })
        {
            var r = Rect(rig, banner);
            // the praise shown with the announcement stacks under it
            Assert.True(r.Y > h * (banner == ui.roundCommandPanel ? 0.68f : 0.6f), $"{banner.GameObject.Name} in the top band: {r}");
            // Three heights above the player's position are tested, so that a banner crossing only
            // part of the character is caught.
            foreach (float up in new[] { 0f, 1f, 2.2f })
            {
                var p = OnScreen(rig, rig.Player.Position + new Vector3(0f, up, 0f));
                Assert.False(r.Contains(p.X, p.Y), $"{banner.GameObject.Name} covers the player at {p}");
            }
        }

        // a bot locked right where the announcement shows
        var command = Rect(rig, ui.roundCommandPanel);
        Vector3? spot = null;
        // Walks forward from the player in quarter units and stops at the first ground point
        // behind the announcement. Searching, instead of using a fixed distance, keeps the test
        // independent of the exact camera and banner layout.
        for (float z = 2f; z < 30f && spot is null; z += 0.25f)
        {
            var at = rig.Player.Position + new Vector3(0f, 0f, z);
            var p = OnScreen(rig, at);
            if (command.Contains(p.X, p.Y)) spot = at;
        }
        // With no spot found the rest would prove nothing, so the test fails here.
        Assert.NotNull(spot);
        var bot = rig.Park(rig.Bot(0), spot!.Value);
        // The lock is set directly, so the test does not depend on aiming.
        rig.Shoot.targetForSniper = bot;
        rig.Step();
        foreach (Component banner in new Component[] { ui.roundCommandPanel, ui.congratsPanel })
        {
            // Measured again after the step; the rectangle used for the search is now out of date.
            var r = Rect(rig, banner);
            var p = OnScreen(rig, bot.Position);
            Assert.False(r.Contains(p.X, p.Y), $"{banner.GameObject.Name} covers the locked bot");
            var q = OnScreen(rig, rig.Player.Position + Vector3.UnitY);
            Assert.False(r.Contains(q.X, q.Y), $"{banner.GameObject.Name} covers the player once lowered");
        }
        // Shows that the bot is clear because the announcement moved down, and not because the bot
        // left the spot.
        Assert.True(ui.roundCommandPanel.GetComponent<BannerSpot>()!.Lowered);

        // the lock released, back to the top
        rig.Shoot.targetForSniper = null;
        // One frame without a lock must be enough to bring the announcement back up.
        rig.Step();
        Assert.True(Rect(rig, ui.roundCommandPanel).Y > h * 0.68f);
    }

    // Bots left, the timer, the round and the gold along the top: a banner in the top band stays under
    // each of them at every UI size and window shape, and still off the player.
    [Theory]
    [InlineData(540, 960, 1.0)]
    [InlineData(540, 960, 1.5)]
    [InlineData(1080, 1920, 1.0)]
    [InlineData(1080, 1920, 1.5)]
    [InlineData(1000, 600, 1.0)]
    [InlineData(1000, 600, 1.5)]
    [InlineData(1000, 600, 0.75)]
    public void The_banners_never_cover_the_hud_counters(int w, int h, double scale)
    {
        var desktop = new MemoryDesktopSettings();
        AccessibilitySettings.SetScale(desktop, (float)scale);
        using var host = new TestHost(desktop: desktop).CalmRounds().ToMenu();
        host.Scene.Screen.Resize(w, h);
        host.StartRound();
        var ui = host.GM.UIController;
        // The counters are switched on by hand, so the test need not wait for the game to show
        // them.
        ui.remainingPanel.EnableUI();
        ui.progressBG.StartProgress();
        ui.roundInfoPanel.SetActive(true);
        var counters = new (string Name, Graphic Plate)[]
        {
            ("bots left", ui.remainingPanel.panel.GetComponent<Image>()!),
            ("timer", ui.progressBG.bar),
            ("round", ui.roundInfoPanel.GetComponent<RoundInfo>()!.image),
            ("gold", ui.goldText.Transform.Parent!.GetComponent<Image>()!),
        };
        // Runs through the three announcements, since each may have its own size. The text beside
        // each call serves only the failure messages.
        foreach (var (message, show) in new (string, Action)[] { ("get the gun", ui.roundCommandPanel.GetTheGun), ("run", ui.roundCommandPanel.Run), ("shoot", ui.roundCommandPanel.ShootEmAll) })
        {
            show();
            ui.congratsPanel.Congrats();
            host.Step(2);
            // Hidden counters are skipped further down, so this makes sure at least these two are
            // really compared.
            Assert.True(ui.remainingPanel.panel.ActiveInHierarchy && ui.progressBG.bar.IsShown, "the bots left and the timer show");
            foreach (Component banner in new Component[] { ui.roundCommandPanel, ui.congratsPanel })
            {
                var r = host.Scene.UI.GetScreenRect(banner.GetComponent<RectTransform>()!);
                // the praise shown with the announcement stacks under it, or drops to the lower band where
                // there is no room for both above the player
                bool lowered = banner.GetComponent<BannerSpot>()!.Lowered && banner == ui.congratsPanel;
                Assert.True(r.Width > 0f && (r.Y > h * 0.4f || lowered), $"{banner.GameObject.Name} shows in the top band ({message}): {r}");
                foreach (var (name, plate) in counters)
                {
                    if (!plate.IsShown) continue;
                    var c = host.Scene.UI.GetScreenRect(plate.Transform);
                    // The comparisons are strict, so a banner that ends at pixel 500 and a plate
                    // that begins at 500 touch without overlapping.
                    bool overlap = r.X < c.XMax && c.X < r.XMax && r.Y < c.YMax && c.Y < r.YMax;
                    Assert.False(overlap, $"{banner.GameObject.Name} ({message}) covers the {name} at {w}x{h}, {scale:0.##}: banner {r}, {name} {c}");
                }
                foreach (float up in new[] { 1f, 2.2f })
                {
                    var p = host.Scene.MainCamera!.WorldToScreenPoint(host.GM.player.Position + new Vector3(0f, up, 0f));
                    Assert.False(r.Contains(p.X, p.Y), $"{banner.GameObject.Name} covers the player");
                }
            }
        }
    }

    private static Vector2 OneScreen(WeaponRig rig, Vector3 world) => OnScreen(rig, world);

    // The praise and the announcement shown at once, in the top band and both dropped to the lower band
    // by a locked bot: each stays whole on the screen and off the other, the player and the locked bot.
    [Theory]
    [InlineData(540, 960, 1.5)]
    [InlineData(540, 960, 1.0)]
    [InlineData(1080, 1920, 1.0)]
    [InlineData(1000, 600, 1.5)]
    public void The_praise_and_the_announcement_shown_together_stay_on_screen_and_apart(int w, int h, double scale)
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        // Scale and window size are both set before the banners are shown, so their first
        // placement already has to suit the new layout.
        AccessibilitySettings.SetScale(rig.Scene.DesktopSettings, (float)scale);
        rig.Scene.Screen.Resize(w, h);
        var ui = rig.GM.UIController;
        ui.roundCommandPanel.ShootEmAll();
        ui.congratsPanel.Congrats();
        rig.Step(2);
        Check("top band");

        var command = Rect(rig, ui.roundCommandPanel);
        Vector3? spot = null;
        // The grid also covers ground behind and beside the player, because the announcement sits
        // over different ground in each window shape. Both loop conditions test the result, so the
        // first hit ends the whole search.
        for (float z = -10f; z < 40f && spot is null; z += 0.25f)
            for (float x = -12f; x <= 12f && spot is null; x += 1f)
            {
                var at = rig.Player.Position + new Vector3(x, 0f, z);
                var p = OnScreen(rig, at);
                if (command.Contains(p.X, p.Y)) spot = at;
            }
        Assert.NotNull(spot);
        var bot = rig.Park(rig.Bot(0), spot!.Value);
        rig.Shoot.targetForSniper = bot;
        // The praise is shown again because Check demands that both banners are visible, and its
        // first showing may not last through the second placement.
        ui.congratsPanel.Congrats();
        rig.Step(2);
        Assert.True(ui.roundCommandPanel.GetComponent<BannerSpot>()!.Lowered, "the announcement dropped to the lower band");
        Check("lower band");

        // Reads the rectangles and the lock at the time of the call, so the same checks serve both
        // bands. The label only marks which pass failed.
        void Check(string where)
        {
            var banners = new Component[] { ui.roundCommandPanel, ui.congratsPanel };
            // A hidden banner could pass the position checks without meaning anything, so
            // visibility comes first.
            Assert.True(ui.roundCommandPanel.image.Enabled && ui.congratsPanel.image.Enabled, "both banners show");
            var rects = banners.Select(b => Rect(rig, b)).ToArray();
            for (int i = 0; i < rects.Length; i++)
            {
                var r = rects[i];
                string name = banners[i].GameObject.Name;
                // Half a pixel of slack on each side allows for rounding in the layout.
                Assert.True(r.X >= -0.5f && r.XMax <= w + 0.5f && r.Y >= -0.5f && r.YMax <= h + 0.5f, $"{name} whole on the {w}x{h} screen ({where}, {scale:0.##}): {r}");
                var points = new List<Vector3> { rig.Player.Position + Vector3.UnitY, rig.Player.Position + new Vector3(0f, 2.2f, 0f) };
                // The locked bot is added only while there is a lock; otherwise just the two
                // points on the player count.
                if (rig.Shoot.targetForSniper is { } locked) points.Add(locked.Position);
                foreach (var world in points)
                {
                    var p = OnScreen(rig, world);
                    Assert.False(r.Contains(p.X, p.Y), $"{name} covers {world} ({where})");
                }
            }
            var (a, b) = (rects[0], rects[1]);
            bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
            Assert.False(overlap, $"the banners overlap ({where}, {w}x{h}, {scale:0.##}): {a} and {b}");
        }
    }

    [Theory]
    [InlineData(-2.5f)]
    [InlineData(2.5f)]
    public void The_praise_pops_up_beside_the_kill_clear_of_the_kill_and_the_player(float side)
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Pistol);
        // The bot stands 2.5 units to one side and 3 ahead, so the praise is tried on both sides
        // of the player.
        var bot = rig.Park(rig.Bot(0), rig.Player.Position + new Vector3(side, 0f, 3f));
        rig.Step();
        // Saved before the damage, because the bot's position after its death need not be where it
        // was struck.
        var fell = bot.Position;
        rig.BarOf(bot).TakeDamage(1e6f, DamageCause.Shot);
        rig.Step();
        var ui = rig.GM.UIController;
        Assert.True(ui.congratsPanel.image.Enabled, "the praise shows");
        var r = Rect(rig, ui.congratsPanel);
        var kill = OnScreen(rig, fell + new Vector3(0f, 1f, 0f));
        // Together with the next check this fixes the banner to one side. For a banner 400 by 100
        // pixels, the kill is less than 50 from its centre in height, so to lie outside it must be
        // 200 to 400 away sideways.
        Assert.True(MathF.Abs(r.Center.Y - kill.Y) < r.Height * 0.5f && MathF.Abs(r.Center.X - kill.X) < r.Width, $"beside the kill: banner {r}, kill {kill}");
        Assert.False(r.Contains(kill.X, kill.Y), "not over the kill");
        foreach (float up in new[] { 1f, 2.2f })
        {
            var p = OnScreen(rig, rig.Player.Position + new Vector3(0f, up, 0f));
            Assert.False(r.Contains(p.X, p.Y), $"not over the player at {p}");
        }
    }
}
