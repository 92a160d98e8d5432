using System.Reflection;
using OneGun.Engine;

namespace OneGun.Game.Tests.Sound;

/// <summary>The rendered bank as a listener would check it: every sound there, audible, unclipped,
/// as long as designed and the same on every run.</summary>
public class SoundBankTests
{
    private static readonly Lazy<List<(SoundRecipe Recipe, float[] Samples)>> Rendered = new(() =>
        SoundDesign.Effects().Concat(SoundDesign.Music()).Select(r => (r, Synth.Render(r))).ToList());

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (r, _) in Rendered.Value) data.Add(r.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_never_clips_has_its_length_and_renders_the_same_every_time(string name)
    {
        var (recipe, samples) = Rendered.Value.Single(e => e.Recipe.Name == name);
        Assert.False(string.IsNullOrWhiteSpace(recipe.Description));
        Assert.Equal((int)Math.Round(recipe.Length * (double)Synth.SampleRate), samples.Length);
        float peak = samples.Max(MathF.Abs);
        Assert.True(peak <= recipe.Peak && peak <= 1f, $"{name} peaks at {peak}, above its ceiling {recipe.Peak}");
        if (recipe.Loudness is float loudness)
        {
            // As loud as designed, unless the ceiling stopped it first (a sharp shot).
            float db = 20f * MathF.Log10(Synth.GatedRms(samples));
            Assert.True(MathF.Abs(db - loudness) < 0.2f || (peak >= recipe.Peak - 1e-3f && db < loudness),
                $"{name} sounds at {db:F1} dB, designed {loudness} dB (peak {peak:F3})");
        }
        else Assert.InRange(peak, recipe.Peak - 1e-3f, recipe.Peak);
        // Nothing leans the speaker to one side.
        Assert.True(MathF.Abs(samples.Average()) < 5e-4f, $"{name} carries an offset of {samples.Average():F5}");
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is near silent (rms {rms:F4})");
        // Not a held flat line either: the sound moves (a test tone clipped square would not).
        Assert.True(samples.Count(s => MathF.Abs(s) >= recipe.Peak * 0.999f) < samples.Length / 100, $"{name} sits at its peak");
        Assert.Equal(samples, Synth.Render(recipe));
        // A one-shot ends in silence, so stopping it never clicks.
        if (!recipe.Loop) Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void Every_sound_the_game_asks_for_is_in_the_bank_and_every_bank_sound_is_asked_for()
    {
        var asked = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .Where(n => !n.StartsWith("music.", StringComparison.Ordinal)).ToHashSet();
        var bank = SoundDesign.Effects().Select(r => r.Name).ToHashSet();
        Assert.Equal(asked.Order(), bank.Order());
        var music = SoundDesign.Music().Select(r => r.Name).ToList();
        Assert.Equal([SoundNames.MUSIC_MENU, SoundDesign.PlayScore, SoundNames.MUSIC_RESULT], music);
        Assert.All(SoundDesign.Music(), r => Assert.True(r.Loop));
    }

    public static TheoryData<string[]> Families() => new()
    {
        new[] { SoundNames.RESULT_ROUND, SoundNames.RESULT_WON, SoundNames.RESULT_FAILED },
        SoundNames.BANNERS,
        new[] { SoundNames.SHOT_PISTOL, SoundNames.SHOT_RIFLE, SoundNames.SHOT_SNIPER },
    };

    /// <summary>Sounds of one kind sound about equally loud however their peaks differ (the won jingle's
    /// held chord once came out 5 dB under the failed one's wah-wah).</summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void Sounds_of_one_kind_sound_equally_loud(string[] family)
    {
        var levels = family.Select(n => 20f * MathF.Log10(Synth.GatedRms(Rendered.Value.Single(e => e.Recipe.Name == n).Samples))).ToArray();
        Assert.True(levels.Max() - levels.Min() < 1.0f, string.Join(", ", family.Zip(levels, (n, l) => $"{n} {l:F1} dB")));
    }

    [Fact]
    public void The_sniper_charge_lasts_exactly_the_aiming_time_of_the_player()
    {
        var charge = SoundDesign.Effects().Single(r => r.Name == SoundNames.SNIPER_CHARGE);
        Assert.Equal(Tuning.SniperFireRate / WeaponManager.PLAYER_FIRE_RATE_FACTOR, charge.Length, 5);
    }
}
