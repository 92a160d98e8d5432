using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

/// <summary>An animator's parameters: bools, integers and floats are kept apart by kind, a name is
/// matched by its letters (not only by the very string the game set it with), an unset one reads as
/// false / 0, and a reset forgets them all.</summary>
public class AnimatorTests
{
    [Fact]
    public void Parameters_keep_their_kind_and_their_value_by_name_until_reset()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("model").AddComponent<Animator>();
        a.SetBool("hasGun", true);
        a.SetInteger("hasGun", 3);          // the same name as an integer is another parameter
        a.SetFloat("speed", 0.5f);
        for (int i = 0; i < 12; i++) a.SetInteger("extra" + i, i); // more than the first room holds
        a.SetFloat("speed", 0.75f);

        Assert.True(a.GetBool(new string("hasGun".AsSpan())));
        Assert.Equal(3, a.GetInteger("hasGun"));
        Assert.Equal(0.75f, a.GetFloat("speed"));
        Assert.Equal(11, a.GetInteger("extra11"));
        Assert.False(a.GetBool("speed"));
        Assert.Equal(0, a.GetInteger("missing"));
        Assert.Equal(0f, a.GetFloat("hasGun"));
        Assert.Equal(["hasGun", "hasGun", "extra0"], a.ParameterNames.Take(3));
        Assert.Equal("speed", a.ParameterNames.Last());
        Assert.Equal(15, a.ParameterNames.Count());
        Assert.Throws<ArgumentNullException>(() => a.GetBool(null!));

        a.SetBool("hasGun", false);
        Assert.False(a.GetBool("hasGun"));
        a.ResetParameters();
        Assert.Empty(a.ParameterNames);
        Assert.Equal(0, a.GetInteger("hasGun"));
        a.SetFloat("speed", 1f);
        Assert.Equal(1f, a.GetFloat("speed"));
    }

    [Fact]
    public void The_clock_runs_only_while_the_animators_object_is_on_all_the_way_up()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var off = scene.CreateObject("off");
        off.SetActive(false);
        var model = scene.CreateObject("model", parent.Transform);
        var a = model.AddComponent<Animator>();
        var bornOff = scene.CreateObject("born off", off.Transform).AddComponent<Animator>();

        // each step: what is done, then whether one frame moves each clock
        var steps = new (string Name, Action Change, bool Runs, bool BornOffRuns)[]
        {
            ("as built", () => { }, true, false),
            ("object off", () => model.SetActive(false), false, false),
            ("object on", () => model.SetActive(true), true, false),
            ("parent off", () => parent.SetActive(false), false, false),
            ("parent on", () => parent.SetActive(true), true, false),
            ("moved under an off object", () => model.Transform.SetParent(off.Transform), false, false),
            ("that object on", () => off.SetActive(true), true, true),
            ("that object off again", () => off.SetActive(false), false, false),
            ("moved to the root", () => model.Transform.SetParent(null), true, false),
            ("object off, parent switched on and off", () => { model.SetActive(false); off.SetActive(true); off.SetActive(false); }, false, false),
            ("object on", () => model.SetActive(true), true, false),
            ("destroyed", () => scene.DestroyImmediate(model), false, false),
        };
        foreach (var (name, change, runs, bornOffRuns) in steps)
        {
            change();
            float t = a.Time, u = bornOff.Time;
            Frames.Run(scene, 1);
            Assert.True(runs == (a.Time > t), $"{name}: clock {(runs ? "stood still" : "ran")}");
            Assert.True(bornOffRuns == (bornOff.Time > u), $"{name}: the one made under an off object {(bornOffRuns ? "stood still" : "ran")}");
        }
    }
}
