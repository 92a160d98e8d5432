using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The scene's running tweens, advanced once per frame after the delayed calls.
/// </summary>
/// <remarks>
/// A tween reads its start value when it starts (after its delay, or when its turn in a sequence
/// comes) and is advanced by the frame time from the frame it was created in. Targets: the
/// <see cref="Transform"/> for move, rotate, scale and punch tweens; the widget for colour, alpha
/// and fill tweens. <see cref="Kill(object, bool)"/> and <see cref="IsTweening"/> also accept a
/// widget's <see cref="RectTransform"/> (meaning its transform) or a scene object (meaning every
/// tween on it or its components). Tweens whose object is destroyed stop silently, without their
/// completion. Tween objects are pooled: starting and finishing tweens allocates nothing once the
/// pool has grown, beyond the caller's own delegates.
///
/// This file starts, finds and kills tweens; <c>.Playback.cs</c> plays them each frame.
/// </remarks>
public sealed partial class TweenEngine
{
    private readonly List<TweenCore> active = new(256);
    private readonly Stack<TweenCore> pool = new(256);
    private bool updating;

    internal TweenEngine(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Easing given to new tweens (punch tweens have their own shape).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens and sequences running at the top level.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
                if (active[i].State == TweenState.Active && active[i].Parent is null) n++;
            return n;
        }
    }

    /// <summary>Sets the library up with its default settings (default ease OutQuad). Running tweens are kept.</summary>
    public void Init(int capacity = 200)
    {
        DefaultEase = Ease.OutQuad;
        while (pool.Count + active.Count < capacity) pool.Push(new TweenCore(this));
    }

    // ----- starting tweens -----

    public Tween LocalMove(Transform transform, Vector3 to, float duration)
    {
        var c = NewTransformTween(TweenKind.LocalMove, transform, duration);
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        var c = NewTransformTween(TweenKind.Move, transform, duration);
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="toEuler"/> (degrees) the shortest way.</summary>
    public Tween LocalRotate(Transform transform, Vector3 toEuler, float duration)
    {
        var c = NewTransformTween(TweenKind.LocalRotate, transform, duration);
        c.ToEuler = toEuler;
        c.ToRotation = MathX.Euler(toEuler);
        return new Tween(c);
    }

    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        var c = NewTransformTween(TweenKind.Scale, transform, duration);
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Tweens only the x of the local scale (a health bar's fill).</summary>
    public Tween ScaleX(Transform transform, float to, float duration)
    {
        var c = NewTransformTween(TweenKind.ScaleX, transform, duration);
        c.To = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    public Tween ScaleY(Transform transform, float to, float duration)
    {
        var c = NewTransformTween(TweenKind.ScaleY, transform, duration);
        c.To = new Vector4(0f, to, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it swing back: <paramref name="vibrato"/>
    /// swings per second (at least two in all), each smaller than the last; <paramref name="elasticity"/>
    /// (0 to 1) is how far the backward swings go past the start. Ends exactly at the start scale.
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = NewTransformTween(TweenKind.PunchScale, transform, duration);
        c.To = new Vector4(punch, 0f);
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = MathX.Clamp01(elasticity);
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    public Tween Color(IColorTarget target, Color to, float duration)
    {
        var c = NewWidgetTween(TweenKind.Color, target, duration);
        c.ColorTarget = target;
        c.To = new Vector4(to.R, to.G, to.B, to.A);
        return new Tween(c);
    }

    /// <summary>Tweens only the alpha of the target's colour.</summary>
    public Tween Alpha(IColorTarget target, float to, float duration)
    {
        var c = NewWidgetTween(TweenKind.Alpha, target, duration);
        c.ColorTarget = target;
        c.To = new Vector4(0f, 0f, 0f, to);
        return new Tween(c);
    }

    public Tween FillAmount(IFillTarget target, float to, float duration)
    {
        var c = NewWidgetTween(TweenKind.Fill, target, duration);
        c.FillTarget = target;
        c.To = new Vector4(MathX.Clamp01(to), 0f, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>An empty sequence; fill it with Append, Join, AppendInterval and AppendCallback.</summary>
    public Sequence Sequence()
    {
        var c = Rent(TweenKind.Sequence, 0f);
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    private TweenCore NewTransformTween(TweenKind kind, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Rent(kind, duration);
        c.Transform = transform;
        c.Target = transform;
        c.Owner = transform.GameObject;
        return c;
    }

    private TweenCore NewWidgetTween(TweenKind kind, object target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(kind, duration);
        c.Target = target;
        c.Owner = (target as Component)?.GameObjectOrNull;
        return c;
    }

    internal TweenCore NewCallback(Action callback)
    {
        var c = Rent(TweenKind.Callback, 0f);
        c.OnComplete = callback;
        return c;
    }

    private TweenCore Rent(TweenKind kind, float duration)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore(this);
        c.Reset();
        c.Id++;
        c.State = TweenState.Active;
        c.Kind = kind;
        c.Duration = MathF.Max(0f, duration);
        c.Ease = DefaultEase;
        active.Add(c);
        return c;
    }

    internal void AddToSequence(TweenCore seq, TweenCore part, float start)
    {
        if (part == seq || part.Parent is not null || part.Started) return;
        part.Parent = seq;
        part.Elapsed = 0f;
        if (part.Loops < 0) part.Loops = 1;
        seq.Children.Add(new SequenceItem { Core = part, Start = start });
        seq.SeqLastStart = start;
        seq.SeqDuration = MathF.Max(seq.SeqDuration, start + part.FullLength);
    }

    // ----- queries and kills -----

    /// <summary>True while any tween runs on <paramref name="target"/> (also in its delay or inside a running sequence).</summary>
    public bool IsTweening(object target)
    {
        if (target is null) return false;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.State != TweenState.Active || c.Parent is not null) continue;
            if (c.Owner is { IsDestroyed: true }) continue;
            if (Matches(c, target)) return true;
            if (c.Kind != TweenKind.Sequence) continue;
            var parts = c.Children;
            for (int k = 0; k < parts.Count; k++)
            {
                var p = parts[k].Core;
                if (p.State == TweenState.Active && !p.PartDone && !(p.Owner is { IsDestroyed: true }) && Matches(p, target)) return true;
            }
        }
        return false;
    }

    /// <summary>Kills every tween on <paramref name="target"/> (see <see cref="IsTweening"/> for what matches);
    /// with <paramref name="complete"/> each first jumps to its end value and runs its completion.
    /// Returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        int killed = 0, n = active.Count;
        for (int i = 0; i < n && i < active.Count; i++)
        {
            var c = active[i];
            if (c.State != TweenState.Active || c.Parent is not null) continue;
            if (Matches(c, target)) { KillCore(c, complete); killed++; continue; }
            if (c.Kind != TweenKind.Sequence) continue;
            var parts = c.Children;
            for (int k = 0; k < parts.Count; k++)
            {
                var p = parts[k].Core;
                if (p.State == TweenState.Active && !p.PartDone && Matches(p, target)) { KillCore(p, complete); killed++; }
            }
        }
        return killed;
    }

    /// <summary>Kills every running tween and sequence.</summary>
    public void KillAll(bool complete = false)
    {
        int n = active.Count;
        for (int i = 0; i < n && i < active.Count; i++)
        {
            var c = active[i];
            if (c.State == TweenState.Active && c.Parent is null) KillCore(c, complete);
        }
    }

    private static bool Matches(TweenCore c, object target)
    {
        if (ReferenceEquals(c.Target, target)) return true;
        if (target is RectTransform rt) return rt.GameObjectOrNull is { } g && ReferenceEquals(c.Target, g.Transform);
        if (target is GameObject go) return ReferenceEquals(c.Owner, go);
        return false;
    }

    internal void KillCore(TweenCore c, bool complete)
    {
        if (c.State != TweenState.Active) return;
        if (complete && !(c.Owner is { IsDestroyed: true }))
        {
            if (c.Loops < 0) c.Loops = 1;
            Goto(c, c.FullLength, true);
            c.State = TweenState.Dead;
            c.OnComplete?.Invoke();
        }
        c.State = TweenState.Dead;
    }
}
