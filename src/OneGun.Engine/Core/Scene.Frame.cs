namespace OneGun.Engine;

/// <summary>
/// The frame: one step in the order the scene's summary gives, the paused frame (input and clicks
/// only), the before-first-frame hooks of new components, and dropping destroyed objects.
/// </summary>
public sealed partial class Scene
{
    /// <summary>Runs one frame of <paramref name="rawDelta"/> seconds (clamped to the maximum frame time)
    /// with the pointer as the host saw it.</summary>
    public void Step(float rawDelta, PointerSample pointer)
    {
        if (Paused)
        {
            StepPaused(pointer);
            return;
        }
        long dtTicks = Time.BeginFrame(rawDelta);
        float dt = Time.Delta;

        // 1. input and clicks
        Input.Apply(pointer);
        UI.ProcessPointer(Input);

        // 2. before-first-frame hooks
        RunStarts();

        // 3. physics steps due
        fixedAccumulator += dtTicks;
        while (fixedAccumulator >= Time.FixedDeltaTicks)
        {
            fixedAccumulator -= Time.FixedDeltaTicks;
            Time.EnterFixedStep();
            try
            {
                for (int i = 0; i < fixedUpdates.Count; i++)
                {
                    var b = fixedUpdates[i];
                    if (b.started && b.effectiveActive && !b.IsDestroyed) b.FixedUpdate();
                }
                Physics.Step(Time.FixedDelta);
                Physics.DeliverContacts();
            }
            finally { Time.ExitFixedStep(); }
        }

        // 4. every-frame hooks, then agents
        for (int i = 0; i < updates.Count; i++)
        {
            var b = updates[i];
            if (b.started && b.effectiveActive && !b.IsDestroyed) b.Update();
        }
        Navigation.Update(dt);

        // 5. delayed and repeating calls
        Scheduler.RunDue();

        // 6. tweens, then animators
        Tweens.Update(dt);
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsDestroyed && a.GameObject.ActiveInHierarchy) a.Advance(dt);
        }

        // 7. after-frame hooks
        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var b = lateUpdates[i];
            if (b.started && b.effectiveActive && !b.IsDestroyed) b.LateUpdate();
        }

        // 8. end-of-frame destruction
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) Compact();

        Time.EndFrame();
    }

    /// <summary>A frame of a paused game: no time passes; only input, clicks and the pause screen run.</summary>
    private void StepPaused(PointerSample pointer)
    {
        Time.BeginFrame(0f);
        Input.Apply(pointer);
        UI.ProcessPointer(Input);
        for (int i = 0; i < updates.Count; i++)
        {
            var b = updates[i];
            if (b.RunsWhilePaused && b.started && b.effectiveActive && !b.IsDestroyed) b.Update();
        }
        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var b = lateUpdates[i];
            if (b.RunsWhilePaused && b.started && b.effectiveActive && !b.IsDestroyed) b.LateUpdate();
        }
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) Compact();
        Time.EndFrame();
    }

    private void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.IsDestroyed || b.started || !b.effectiveActive) continue;
            b.started = true;
            b.Start();
        }
        pendingStart.Clear();
    }

    private void Compact()
    {
        anyDestroyed = false;
        updates.RemoveAll(static b => b.IsDestroyed);
        lateUpdates.RemoveAll(static b => b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        animators.RemoveAll(static a => a.IsDestroyed);
        cameras.RemoveAll(static c => c.IsDestroyed);
    }
}
