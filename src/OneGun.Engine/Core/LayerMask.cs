namespace OneGun.Engine;

/// <summary>Layer names to numbers. The engine's own layers are fixed; the game defines the rest.</summary>
public static class LayerMask
{
    private static readonly string?[] names = new string?[32];
    private static readonly object gate = new();

    public const int DEFAULT = 0;
    public const int IGNORE_RAYCAST = 2;
    public const int UI = 5;
    public const int ALL = ~0;

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Gives layer <paramref name="number"/> the name <paramref name="name"/>. Redefining a layer with the same name is allowed.</summary>
    public static void Define(int number, string name)
    {
        if ((uint)number > 31) throw new ArgumentOutOfRangeException(nameof(number));
        lock (gate)
        {
            var existing = names[number];
            if (existing is not null && existing != name)
                throw new InvalidOperationException($"layer {number} is already '{existing}', cannot name it '{name}'");
            for (int i = 0; i < 32; i++)
                if (i != number && names[i] == name)
                    throw new InvalidOperationException($"layer name '{name}' is already layer {i}");
            names[number] = name;
        }
    }

    /// <summary>The number of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer <= 31 ? names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers set; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
