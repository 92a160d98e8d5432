/*
 * Checks the character figure in three ways: its build for each skin, its pose with a weapon, and
 * the shop's catalogue of skins. The first two go through a FigureRig, which is set up, stepped if
 * a pose is wanted, and then asked where joints and weapon anchors are. The catalogue test
 * instantiates the skin templates in a scene and compares names, prices and torso colours.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Figure;

public class FigureModelTests
{
    /// <summary>
    /// Yields one case per catalogue index, so a skin added to the catalogue is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Skins()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < SkinCatalog.Count; i++) d.Add(i);
        return d;
    }

    [Theory, MemberData(nameof(Skins))]
    public void EveryModelStandsUpWithItsFittingsWhereTheGameLooks(int skin)
    {
        var rig = new FigureRig(skin);

        // The game finds the fittings on the first child of the character's first child.
        var model = rig.Character.Transform.GetChild(0).GetChild(0);
        var hold = model.GameObject.GetComponent<WeaponHoldPos>();
        Assert.NotNull(hold);
        Assert.NotNull(model.GameObject.GetComponent<Animator>());
        Assert.NotNull(hold!.anchorHead);
        Assert.NotNull(hold.anchorHold);
        Assert.NotNull(hold.anchorSupport);

        // Proportions: feet on the floor, head at the top, hands hanging down to the hips.
        Assert.InRange(rig.At(FigureJoint.FootL).Y, 0.03f, 0.12f);
        Assert.InRange(rig.HeadHeight, 1.55f, 1.8f);
        Assert.InRange(rig.At(FigureJoint.HandR).Y, 0.8f, 1.0f);
        Assert.True(rig.At(FigureJoint.HandR).X > 0.15f, "the right hand is on the +x side");
        Assert.True(Vector3.Distance(hold.anchorHold.Position, rig.At(FigureJoint.HandR)) < 0.1f, "the grip is in the right hand");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void HoldingAWeaponPointsItAheadAndTurnsWithTheCharacter(int weaponType)
    {
        var rig = new FigureRig();
        rig.Character.Transform.Rotation = MathX.Euler(0f, 90f, 0f);     // facing +x
        rig.Animator.SetBool(AnimatorParams.HAS_GUN, true);
        rig.Animator.SetInteger(AnimatorParams.WEAPON_TYPE, weaponType);
        // The parameters are set first because the pose follows them as time is stepped; half a
        // second lets the arms come up.
        rig.Step(0.5f);

        var hold = rig.Hold.anchorHold!.Position;
        var aim = Vector3.Normalize(rig.Hold.anchorSupport!.Position - hold);
        // The line from grip to support hand may stray about 18 degrees from the heading (cosine
        // 0.95), but the grip's own forward axis, checked last, only about 8 (cosine 0.99).
        Assert.True(Vector3.Dot(aim, Vector3.UnitX) > 0.95f, $"weapon points along {aim}");
        Assert.True(hold.X > 0.2f && hold.Y > 1.0f, $"the grip {hold} is raised in front of the body");
        Assert.True(Vector3.Dot(rig.Hold.anchorHold.Forward, Vector3.UnitX) > 0.99f, "the grip keeps the character's heading");
    }

    [Fact]
    public void CatalogStartsWithTheSuitAndEverySkinLooksAndCostsDifferent()
    {
        Assert.True(SkinCatalog.Count >= 4);
        Assert.Equal("Suit", SkinCatalog.Name(0));
        Assert.Equal(0, SkinCatalog.Price(0));

        var torsoColours = new HashSet<Color>();
        var names = new HashSet<string>();
        var scene = new Scene();
        for (int i = 0; i < SkinCatalog.Count; i++)
        {
            // Starting from 0 for the first skin, strictly rising prices also mean that no two
            // skins cost the same.
            if (i > 0) Assert.True(SkinCatalog.Price(i) > SkinCatalog.Price(i - 1), "prices rise along the shop");
            // Asking twice must give the same object, so a template is built once and shared.
            Assert.Same(SkinCatalog.Template(i), SkinCatalog.Template(i));
            var model = scene.Instantiate(SkinCatalog.Template(i));
            var rig = model.GetComponent<FigurePose>()!.Rig!;
            var torso = rig.GetPart(rig.FindPart(nameof(FigureJoint.Spine)));
            Assert.Equal((int)FigureJoint.Spine, torso.Bone);
            // Add returns false for a value already in the set, so a repeated colour fails at the
            // skin that repeats it.
            Assert.True(torsoColours.Add(torso.Color), $"{SkinCatalog.Name(i)} has a torso colour of its own");
            Assert.True(names.Add(SkinCatalog.Name(i)));
        }
    }
}
