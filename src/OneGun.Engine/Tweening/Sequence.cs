namespace OneGun.Engine;

/// <summary>
/// A handle on a sequence: tweens played one after another (<see cref="Append"/>), together
/// (<see cref="Join"/>), with pauses and calls in between. The parts belong to the sequence once
/// added; each reads its start value when its turn comes.
/// </summary>
public readonly struct Sequence
{
    internal readonly TweenCore? core;
    internal readonly int id;

    internal Sequence(TweenCore core) { this.core = core; id = core.Id; }

    internal TweenCore? Live => core is not null && core.Id == id && core.State == TweenState.Active ? core : null;

    public bool IsActive => Live is not null;

    /// <summary>Length of one pass through the sequence, in seconds (delays of the parts included).</summary>
    public float Duration => Live?.SeqDuration ?? 0f;

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } s && tween.Live is { } t) s.Engine.AddToSequence(s, t, s.SeqDuration);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the part added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } s && tween.Live is { } t) s.Engine.AddToSequence(s, t, s.SeqLastStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Live is { } s && tween.Live is { } t) s.Engine.AddToSequence(s, t, MathF.Max(0f, atTime));
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s) s.SeqDuration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a call of <paramref name="callback"/> at the end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s) s.Engine.AddToSequence(s, s.Engine.NewCallback(callback), s.SeqDuration);
        return this;
    }

    public Sequence SetDelay(float seconds) { if (Live is { } c) c.Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays the sequence <paramref name="loops"/> times (-1: for ever); each pass restarts from the top.</summary>
    public Sequence SetLoops(int loops) { if (Live is { } c) c.Loops = loops < 0 ? -1 : Math.Max(1, loops); return this; }

    public Sequence OnComplete(Action action) { if (Live is { } c) c.OnComplete = action; return this; }

    public Sequence SetTarget(object target) { if (Live is { } c) c.Target = target; return this; }

    /// <summary>Stops the sequence and its parts. With <paramref name="complete"/> every remaining part
    /// first jumps to its end (in order, with their calls) and the sequence's completion runs.</summary>
    public void Kill(bool complete = false) { if (Live is { } c) c.Engine.KillCore(c, complete); }

    public void Complete() => Kill(true);
}
