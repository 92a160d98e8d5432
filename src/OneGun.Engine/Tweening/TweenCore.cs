using System.Numerics;

namespace OneGun.Engine;

/// <summary>Where a pooled tween is in its life: free for re-use, running, or finished or killed and waiting to go back to the pool.</summary>
internal enum TweenState : byte { Free, Active, Dead }

/// <summary>What a tween drives.</summary>
internal enum TweenKind : byte { LocalMove, Move, LocalRotate, Scale, ScaleX, ScaleY, PunchScale, Color, Alpha, Fill, Sequence, Callback }

/// <summary>One part of a sequence and when it starts (seconds from the sequence's start).</summary>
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
