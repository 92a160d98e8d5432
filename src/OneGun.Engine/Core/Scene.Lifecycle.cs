using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace OneGun.Engine;

/// <summary>
/// Lifecycle bookkeeping: which hooks each new component has, when it is woken and enabled (at once,
/// or when a batch of objects is built), and what follows from objects and behaviours being switched
/// on and off.
/// </summary>
public sealed partial class Scene
{
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Behaviour is annotated, so a trimmed build keeps every behaviour type's methods for OverridesOf")]
    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                b.overrides = OverridesOf(b.GetType());
                if ((b.overrides & HookUpdate) != 0) updates.Add(b);
                if ((b.overrides & HookLate) != 0) lateUpdates.Add(b);
                if ((b.overrides & HookFixed) != 0) fixedUpdates.Add(b);
                if (batchDepth > 0) pendingAwake.Add(b);
                else if (c.GameObject.ActiveInHierarchy) AwakeNow(b);
                break;
            case Animator a:
                a.activeInHierarchy = a.GameObject.ActiveInHierarchy;
                animators.Add(a);
                break;
            case Camera cam:
                cameras.Add(cam);
                break;
        }
        Physics.OnComponentAdded(c);
        Navigation.OnComponentAdded(c);
    }

    private static int OverridesOf([DynamicallyAccessedMembers(Behaviour.HookMethods)] Type t)
    {
        lock (overrideCache)
        {
            if (overrideCache.TryGetValue(t, out int v)) return v;
            v = (Overrides(t, nameof(Behaviour.Update)) ? HookUpdate : 0)
                | (Overrides(t, nameof(Behaviour.LateUpdate)) ? HookLate : 0)
                | (Overrides(t, nameof(Behaviour.FixedUpdate)) ? HookFixed : 0);
            overrideCache[t] = v;
            return v;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Behaviour.HookMethods)] Type t, string hook)
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return t.GetMethod(hook, f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || pendingAwake.Count == 0) return;
        // Take this batch's list: a template instantiated by one of these Awakes is a batch of its
        // own and wakes its components inside that Awake, before the rest of this list.
        var list = pendingAwake;
        pendingAwake = spareAwakeLists.Count > 0 ? spareAwakeLists.Pop() : new List<Behaviour>(64);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) AwakeNow(b);
        }
        list.Clear();
        spareAwakeLists.Push(list);
    }

    private void AwakeNow(Behaviour b)
    {
        b.awoken = true;
        b.Awake();
        if (!b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy && !b.effectiveActive) EnableNow(b);
    }

    private void EnableNow(Behaviour b)
    {
        b.effectiveActive = true;
        Join(b);
        b.OnEnable();
        if (!b.started && !b.startQueued && !b.IsDestroyed)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    internal void OnBehaviourEffectiveChanged(Behaviour b, bool active)
    {
        if (active && !b.effectiveActive) EnableNow(b);
        else if (!active && b.effectiveActive)
        {
            b.effectiveActive = false;
            Leave(b);
            b.OnDisable();
        }
    }

    // The frame's run lists visit only enabled behaviours on active objects.
    private void Join(Behaviour b) => SwitchRuns(b, true);

    private void Leave(Behaviour b) => SwitchRuns(b, false);

    /// <summary>Takes <paramref name="b"/> out of one hook's run for good: its type has no such hook.</summary>
    internal void DropHook(Behaviour b, int hook)
    {
        if ((b.overrides & hook) == 0) return;
        b.overrides &= ~hook;
        (hook == HookUpdate ? updates : hook == HookLate ? lateUpdates : fixedUpdates).Switch(b, false);
    }

    private void SwitchRuns(Behaviour b, bool value)
    {
        if ((b.overrides & HookUpdate) != 0) updates.Switch(b, value);
        if ((b.overrides & HookLate) != 0) lateUpdates.Switch(b, value);
        if ((b.overrides & HookFixed) != 0) fixedUpdates.Switch(b, value);
    }

    /// <summary>The object's active-in-hierarchy changed: tell its components and those beneath it.</summary>
    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!active) Scheduler.CancelObjectTree(go);
        Propagate(go, active);
    }

    private void Propagate(GameObject go, bool active)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A hook of an earlier component may have switched the object (or a parent) back.
            if (go.ActiveInHierarchy != active) return;
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (active)
                {
                    if (!b.awoken)
                    {
                        if (batchDepth > 0) { if (!pendingAwake.Contains(b)) pendingAwake.Add(b); }
                        else AwakeNow(b);
                    }
                    else if (b.Enabled && !b.effectiveActive) EnableNow(b);
                }
                else if (b.effectiveActive)
                {
                    b.effectiveActive = false;
                    Leave(b);
                    b.OnDisable();
                }
            }
            else if (c is Animator a) a.activeInHierarchy = active;
            Physics.OnActiveChanged(c, active);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (go.ActiveInHierarchy != active) return;
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) Propagate(child, active);
        }
    }
}
