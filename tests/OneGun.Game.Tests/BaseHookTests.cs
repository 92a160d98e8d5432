using System.Reflection;
using OneGun.Engine;

namespace OneGun.Game.Tests;

/// <summary>
/// The engine's empty every-frame, after-frame and physics-step hooks take a behaviour out of that run
/// when reached (a native build cannot always tell from the methods which hooks a type has). An
/// override that calls them as <c>base.Update()</c> would so stop its own behaviour for good, silently:
/// no behaviour of the game may do that.
/// </summary>
public class BaseHookTests
{
    private static readonly string[] Hooks = { "Update", "LateUpdate", "FixedUpdate" };

    private sealed class CallsTheBase : Behaviour
    {
        protected override void Update() { base.Update(); }
    }

    private sealed class KeepsToItself : Behaviour
    {
        public int Frames;
        protected override void Update() { Frames++; }
    }

    [Fact]
    public void No_behaviour_of_the_game_calls_an_empty_base_hook()
    {
        // the check itself finds the call, and only where it is
        Assert.Equal(new[] { "Update" }, BaseHooksCalledBy(typeof(CallsTheBase)));
        Assert.Empty(BaseHooksCalledBy(typeof(KeepsToItself)));

        var assemblies = new[] { typeof(Behaviour).Assembly, typeof(GameManager).Assembly, typeof(OneGun.Hosting.HeadlessHost).Assembly };
        var types = assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Behaviour))).ToList();
        Assert.True(types.Count > 20, $"only {types.Count} behaviour types found");
        var offenders = types.SelectMany(t => BaseHooksCalledBy(t).Select(h => $"{t.FullName}.{h}")).ToList();
        Assert.True(offenders.Count == 0, "calls the empty base hook (and so drops itself from the run): " + string.Join(", ", offenders));
    }

    /// <summary>The hooks whose engine base <paramref name="t"/>'s own overrides call directly.</summary>
    private static List<string> BaseHooksCalledBy(Type t)
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var hook in Hooks)
        {
            var m = t.GetMethod(hook, own, Type.EmptyTypes);
            var il = m?.GetMethodBody()?.GetILAsByteArray();
            if (m is null || il is null) continue;
            // a plain call (0x28) with a method token: the only way to reach a base method
            for (int i = 0; i + 4 < il.Length; i++)
            {
                if (il[i] != 0x28) continue;
                MethodBase? target;
                try { target = m.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1)); }
                catch (ArgumentException) { continue; } // operand bytes that only look like a call
                if (target?.DeclaringType == typeof(Behaviour) && target.Name == hook) { found.Add(hook); break; }
            }
        }
        return found;
    }
}
