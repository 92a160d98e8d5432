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
                var fixedList = fixedUpdates;
                for (int i = fixedList.NextOn(0); i >= 0; i = fixedList.NextOn(i + 1))
                {
                    var b = fixedList[i];
                    if (b.started && b.effectiveActive && !b.IsDestroyed) b.FixedUpdate();
                }
                Physics.Step(Time.FixedDelta);
                Physics.DeliverContacts();
            }
            finally { Time.ExitFixedStep(); }
        }

        // 4. every-frame hooks, then agents
        RunUpdates(pausedOnly: false);
        Navigation.Update(dt);

        // 5. delayed and repeating calls
        Scheduler.RunDue();

        // 6. tweens, then animators
        Tweens.Update(dt);
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsDestroyed && a.activeInHierarchy) a.Advance(dt);
        }

        // 7. after-frame hooks
        RunLateUpdates(pausedOnly: false);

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
        RunUpdates(pausedOnly: true);
        RunLateUpdates(pausedOnly: true);
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) Compact();
        Time.EndFrame();
    }

    private void RunUpdates(bool pausedOnly)
    {
        var list = updates;
        for (int i = list.NextOn(0); i >= 0; i = list.NextOn(i + 1))
        {
            var b = list[i];
            if ((!pausedOnly || b.RunsWhilePaused) && b.started && b.effectiveActive && !b.IsDestroyed) b.Update();
        }
    }

    private void RunLateUpdates(bool pausedOnly)
    {
        var list = lateUpdates;
        for (int i = list.NextOn(0); i >= 0; i = list.NextOn(i + 1))
        {
            var b = list[i];
            if ((!pausedOnly || b.RunsWhilePaused) && b.started && b.effectiveActive && !b.IsDestroyed) b.LateUpdate();
        }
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
        updates.RemoveDestroyed();
        lateUpdates.RemoveDestroyed();
        fixedUpdates.RemoveDestroyed();
        animators.RemoveAll(static a => a.IsDestroyed);
        cameras.RemoveAll(static c => c.IsDestroyed);
    }
}
