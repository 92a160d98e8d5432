/*
 * Renders every recipe once in the constructor, then serves the finished buffers by position or by
 * name, so no lookup synthesises anything.
 */
namespace OneGun.Engine;

/// <summary>A rendered bank: every recipe's samples by name, made once at start.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<(SoundRecipe Recipe, float[] Samples)> entries = new();

    public SoundBank(IEnumerable<SoundRecipe> recipes, int sampleRate = Synth.SampleRate)
    {
        SampleRate = sampleRate;
        foreach (var r in recipes)
        {
            // Count is read before the append, so the stored number equals the entry's list
            // position: 0 for the first recipe, 1 for the second.
            if (!index.TryAdd(r.Name, entries.Count)) throw new ArgumentException($"the sound '{r.Name}' is in the bank twice");
            entries.Add((r, Synth.Render(r, sampleRate)));
        }
    }

    public int SampleRate { get; }
    public int Count => entries.Count;
    public SoundRecipe Recipe(int i) => entries[i].Recipe;
    public float[] Samples(int i) => entries[i].Samples;
    /// <summary>
    /// An unknown name gives -1 here, while the string indexer throws.
    /// </summary>
    public int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;
    public bool Contains(string name) => index.ContainsKey(name);
    public float[] this[string name] => entries[index[name]].Samples;
}
