using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace OneGun.Engine;

/// <summary>
/// Keeps Jitter2's set of potential pairs (shapes whose fattened bounds overlap) small. Jitter2 makes
/// that open-addressed hash set 16,384 slots at least and walks every slot each step to find the pairs
/// that touch; an arena has a few dozen such pairs (the falling weapon against the floor and walls, the
/// characters near it), so the walk was almost all empty slots. The set is resized, by Jitter2's own
/// rehash, to <see cref="Slots"/> when the world is made and again whenever a crowd made Jitter2 grow
/// it and the crowd is gone; Jitter2 still grows it by itself when it is half full. Only the slot
/// each pair hashes to changes, and pair slots already differ from run to run (the hash is seeded per
/// process), so nothing a seeded run plays depends on it.
/// </summary>
/// <remarks>
/// The set and its rehash are Jitter2's internals, found by name. If a version of Jitter2 no longer has
/// them, <see cref="Available"/> is false and the world keeps the set as Jitter2 sized it (a test fails
/// so that the upgrade is noticed).
/// </remarks>
internal static class JitterPairSet
{
    /// <summary>Slots kept: a power of two, twelve times the most pairs a level has had at once (21).</summary>
    internal const int Slots = 256;

    private static readonly FieldInfo? SetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? Resize =
        Type.GetType("Jitter2.Collision.PairHashSet, Jitter2")?.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    /// <summary>Whether this Jitter2 has the set and its rehash where this class looks for them.</summary>
    internal static bool Available { get; } =
        SetField is not null && Resize is not null && SetField.FieldType == Resize.DeclaringType && Resize.ReturnType == typeof(void);

    /// <summary>The world's pair set, or null where it is not <see cref="Available"/>.</summary>
    internal static object? Of(World world) => Available ? SetField!.GetValue(world.DynamicTree) : null;

    /// <summary>The rehash of the world's pair set to a given number of slots, or null where it is not
    /// <see cref="Available"/>. A delegate, so that a step calls it directly (no reflection call).</summary>
    internal static Action<int>? ResizerOf(World world) =>
        Of(world) is { } set ? (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), set, Resize!) : null;

    /// <summary>
    /// Brings the set back to <see cref="Slots"/> when it is bigger and a quarter of that holds all its
    /// pairs (so that a set near the point where Jitter2 grows it is not shrunk and grown again each
    /// step). Called between steps, never during one.
    /// </summary>
    internal static void Fit(World world, Action<int>? resize)
    {
        if (resize is null) return;
        var (size, count) = world.DynamicTree.HashSetInfo;
        if (size <= Slots || count * 4 > Slots) return;
        resize(Slots);
    }
}
