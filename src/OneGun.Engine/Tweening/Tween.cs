using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// A handle on a running tween. Handles are small values: keep one in a field and kill it later
/// safely; once the tween has finished or was killed the handle goes stale and every call on it
/// does nothing (the tween object behind it is re-used by later tweens).
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore? core;
    internal readonly int id;

    internal Tween(TweenCore core) { this.core = core; id = core.Id; }

    internal TweenCore? Live => core is not null && core.Id == id && core.State == TweenState.Active ? core : null;

    /// <summary>The tween is still running (possibly in its delay, or waiting for its turn in a sequence).</summary>
    public bool IsActive => Live is not null;

    /// <summary>The easing curve (tweens start with the engine's default, <see cref="Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease ease) { if (Live is { } c) c.Ease = ease; return this; }

    /// <summary>Waits this many seconds before the tween starts; its start value is read when it starts.</summary>
    public Tween SetDelay(float seconds) { if (Live is { } c) c.Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = loopType; }
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween reaches its end (or is killed with completion).</summary>
    public Tween OnComplete(Action action) { if (Live is { } c) c.OnComplete = action; return this; }

    /// <summary>Makes the tween answer to <see cref="TweenEngine.Kill(object, bool)"/> and
    /// <see cref="TweenEngine.IsTweening"/> for <paramref name="target"/> instead of its own target.</summary>
    public Tween SetTarget(object target) { if (Live is { } c) c.Target = target; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false) { if (Live is { } c) c.Engine.KillCore(c, complete); }

    /// <summary>Jumps to the end value, runs the completion and stops.</summary>
    public void Complete() => Kill(true);
}
