using OneGun.Engine;
using OneGun.Game;
using OneGun.Game.Tests.Bots;

namespace OneGun.Game.Tests.Figure;

/// <summary>
/// The animation controllers and the figure meet only through the animator's parameter names: a
/// name one side spells differently is silently read as false or 0. These play the real game and
/// look at what the figure does.
/// </summary>
public class AnimatorParameterTests
{
    private static Animator ModelAnimator(Transform? holder) => holder!.GetChild(0).GameObject.GetComponent<Animator>()!;

    [Fact]
    public void A_bot_struck_dead_in_play_falls_onto_its_back_and_stays_down()
    {
        using var host = BotCombatTests.InPlay(level: 1); // 4 bots
        host.PlayerBar().health = 1e6f;
        var bots = host.Bots();
        var armed = bots[0];
        var victim = bots[1];
        host.GiveWeapon(armed);
        var model = victim.objectHolder!.GetChild(0);
        var head = model.GameObject.GetComponent<WeaponHoldPos>()!.anchorHead!;
        float Height() => head.Position.Y - victim.Transform.Position.Y;
        // Behind the bot: along its back, away from the way it faces.
        float Behind() => System.Numerics.Vector3.Dot(head.Position - victim.Transform.Position, -victim.Transform.Forward);
        Assert.True(Height() > 1.2f, $"standing, the head is up ({Height()})");

        BotCombatTests.Ram(host, armed, () => victim.isDied, victim.Put);
        host.Step(60);
        Assert.True(Height() is > 0f and < 0.35f, $"a second after its death the head lies near the floor ({Height()})");
        Assert.True(Behind() > 0.8f, $"fallen backwards ({Behind()})");
        host.Step(180);
        Assert.True(Height() is > 0f and < 0.35f, $"and stays down ({Height()})");
    }

    [Fact]
    public void The_last_bot_of_a_level_falls_onto_its_back_on_the_won_levels_screen()
    {
        using var host = BotCombatTests.InPlay(level: 1); // 4 bots
        host.PlayerBar().health = 1e6f;
        host.GiveWeaponToPlayer();
        var bots = host.Bots();
        var last = bots[^1];
        for (int i = 0; i < bots.Count - 1; i++) bots[i].Bar().TakeDamage(1000f, DamageCause.Shot);
        host.Step(30);
        Assert.Equal(States.PLAY_STATE, host.State);
        var head = last.objectHolder!.GetChild(0).GameObject.GetComponent<WeaponHoldPos>()!.anchorHead!;
        float Height() => head.Position.Y - last.Transform.Position.Y;
        Assert.True(Height() > 1.2f, $"standing, the head is up ({Height()})");

        // Its death wins the level on the same frame.
        last.Bar().TakeDamage(1000f, DamageCause.Shot);
        Assert.Equal(States.WIN_STATE, host.State);
        host.Step(60);
        Assert.Equal(States.WIN_STATE, host.State);
        Assert.True(Height() is > 0f and < 0.35f, $"a second after its death the head lies near the floor ({Height()})");
        host.Step(120);
        Assert.True(Height() is > 0f and < 0.35f, $"and stays down ({Height()})");
    }

    [Fact]
    public void Every_parameter_the_controllers_write_is_a_parameter_of_the_figure()
    {
        using var host = BotCombatTests.InPlay(level: 1); // 4 bots
        host.PlayerBar().health = 1e6f;
        var bots = host.Bots();
        var written = new SortedSet<string>(StringComparer.Ordinal);
        void Collect()
        {
            written.UnionWith(ModelAnimator(host.Player.objectHolder).ParameterNames);
            foreach (var b in bots) written.UnionWith(ModelAnimator(b.objectHolder).ParameterNames);
        }

        // A round with a bot armed, a blow that kills, the level won (the dance) and the next menu's reset.
        Collect();
        host.GiveWeapon(bots[0]);
        BotCombatTests.Ram(host, bots[0], () => { Collect(); return bots[1].isDied; }, bots[1].Put);
        for (int i = 0; i < 30; i++) { host.Step(); Collect(); }
        host.EndLevel(won: true);
        for (int i = 0; i < 60; i++) { host.Step(); Collect(); }

        Assert.Subset(new SortedSet<string>(AnimatorParams.All, StringComparer.Ordinal), written);
        Assert.Equal(AnimatorParams.All.Order(StringComparer.Ordinal), written);
    }

    public static TheoryData<string> Posed()
    {
        var d = new TheoryData<string>();
        foreach (var name in AnimatorParams.Posed) d.Add(name);
        return d;
    }

    /// <summary>Two figures side by side, one with the parameter given a value the controllers write:
    /// if the figure did not read that name, both would pose alike.</summary>
    [Theory]
    [MemberData(nameof(Posed))]
    public void The_figure_poses_differently_for_each_parameter_it_follows(string name)
    {
        var plain = new FigureRig();
        var changed = new FigureRig();
        foreach (var rig in new[] { plain, changed })
            if (name == AnimatorParams.WEAPON_TYPE) rig.Animator.SetBool(AnimatorParams.HAS_GUN, true); // the hold shows with a gun only
        var a = changed.Animator;
        switch (name)
        {
            case AnimatorParams.IDLE_TYPE: a.SetInteger(name, 1); break;
            case AnimatorParams.WEAPON_TYPE: a.SetInteger(name, 1); break;
            case AnimatorParams.MOVE_SPEED: a.SetFloat(name, 1f); break;
            default: a.SetBool(name, true); break;
        }
        plain.Step(1f);
        changed.Step(1f);
        var p = plain.Snapshot();
        var c = changed.Snapshot();
        float most = 0f;
        for (int i = 0; i < p.Length; i++) most = MathF.Max(most, System.Numerics.Vector3.Distance(p[i], c[i]));
        Assert.True(most > 0.05f, $"\"{name}\" moves no joint of the figure (largest difference {most})");
    }
}
