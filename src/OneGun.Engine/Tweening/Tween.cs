using System.Numerics;

namespace OneGun.Engine;

/// <summary>Something whose colour a tween can drive (images, texts, texture images).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something whose fill amount (0 to 1) a tween can drive (images).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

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

internal enum TweenState : byte { Free, Active, Dead }

internal enum TweenKind : byte { LocalMove, Move, LocalRotate, Scale, ScaleX, ScaleY, PunchScale, Color, Alpha, Fill, Sequence, Callback }

internal struct SequenceItem
{
    public TweenCore Core;
    public float Start;
}

/// <summary>The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle.</summary>
internal sealed class TweenCore
{
    public readonly TweenEngine Engine;
    public readonly List<SequenceItem> Children = new();

    public TweenCore(TweenEngine engine) => Engine = engine;

    public int Id;
    public TweenState State;
    public TweenKind Kind;
    public object? Target;
    public GameObject? Owner;
    public Transform? Transform;
    public IColorTarget? ColorTarget;
    public IFillTarget? FillTarget;
    public Vector4 From, To;
    public Quaternion FromRotation, ToRotation;
    public Vector3 ToEuler;
    public int Vibrato;
    public float Elasticity;
    public float Duration, Delay, Elapsed;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public bool Started;
    public bool PartDone;
    public int CurrentLoop;
    public Action? OnComplete;
    public TweenCore? Parent;
    public float SeqDuration, SeqLastStart;

    public void Reset()
    {
        Kind = default; Target = null; Owner = null; Transform = null; ColorTarget = null; FillTarget = null;
        From = To = default; FromRotation = ToRotation = Quaternion.Identity; ToEuler = default;
        Vibrato = 0; Elasticity = 0f; Duration = Delay = Elapsed = 0f; Ease = Ease.OutQuad;
        Loops = 1; LoopType = LoopType.Restart; Started = false; PartDone = false; CurrentLoop = 0;
        OnComplete = null; Parent = null; SeqDuration = SeqLastStart = 0f;
        Children.Clear();
    }

    /// <summary>Length of the whole tween including its delay and finite loops (endless loops count once).</summary>
    public float FullLength => Delay + (Kind == TweenKind.Sequence ? SeqDuration : Duration) * (Loops < 0 ? 1 : Loops);
}
