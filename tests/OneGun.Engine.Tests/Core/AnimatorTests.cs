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
}
