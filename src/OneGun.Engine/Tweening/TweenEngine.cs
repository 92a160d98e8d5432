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
/// </remarks>
public sealed class TweenEngine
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

    // ----- the frame -----

    internal void Update(float dt)
    {
        if (active.Count == 0) return;
        updating = true;
        try
        {
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var c = active[i];
                if (c.State != TweenState.Active || c.Parent is not null) continue;
                c.Elapsed += dt;
                int r = Goto(c, c.Elapsed, false);
                if (r == GotoRunning) continue;
                c.State = TweenState.Dead;
                if (r == GotoDone) c.OnComplete?.Invoke();
            }
        }
        finally
        {
            updating = false;
            Compact();
        }
    }

    internal void OnObjectDestroyed(GameObject go)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.State == TweenState.Active && ReferenceEquals(c.Owner, go)) c.State = TweenState.Dead;
        }
    }

    private void Compact()
    {
        if (updating) return;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.Parent is not null) continue; // owned by its sequence from now on
            if (c.State == TweenState.Active) { active[w++] = c; continue; }
            if (c.State == TweenState.Dead) Recycle(c);
        }
        active.RemoveRange(w, active.Count - w);
    }

    private void Recycle(TweenCore c)
    {
        var parts = c.Children;
        for (int k = 0; k < parts.Count; k++)
        {
            var p = parts[k].Core;
            p.Parent = null;
            Recycle(p);
        }
        c.Reset();
        c.State = TweenState.Free;
        pool.Push(c);
    }

    private const int GotoRunning = 0, GotoDone = 1, GotoGone = 2;

    /// <summary>Puts the tween at <paramref name="time"/> seconds since it was created (delay included).</summary>
    private int Goto(TweenCore c, float time, bool toEnd)
    {
        if (c.Owner is { IsDestroyed: true }) return GotoGone;
        float p = time - c.Delay;
        if (p < 0f) return GotoRunning;
        if (!c.Started) { Capture(c); c.Started = true; }

        float d = c.Kind == TweenKind.Sequence ? c.SeqDuration : c.Duration;
        bool done;
        int loop;
        float within;
        if (d <= 0f) { done = true; loop = Math.Max(1, c.Loops) - 1; within = 0f; }
        else
        {
            float loops = p / d;
            loop = loops >= int.MaxValue ? int.MaxValue : (int)loops;
            within = p - loop * d;
            done = toEnd || (c.Loops >= 0 && loop >= c.Loops);
            if (done) { loop = Math.Max(1, c.Loops) - 1; within = d; }
        }

        if (c.Kind == TweenKind.Sequence)
        {
            GotoSequence(c, loop, within, done);
            return done ? GotoDone : GotoRunning;
        }

        float t = d <= 0f ? 1f : within / d;
        if (c.LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(c, t);
        return done ? GotoDone : GotoRunning;
    }

    private void GotoSequence(TweenCore s, int loop, float local, bool toEnd)
    {
        var parts = s.Children;
        if (loop != s.CurrentLoop)
        {
            // finish the pass that just ended, then re-arm every part for the next pass
            RunParts(parts, float.MaxValue);
            for (int k = 0; k < parts.Count; k++) parts[k].Core.PartDone = false;
            s.CurrentLoop = loop;
        }
        RunParts(parts, toEnd ? float.MaxValue : local);
    }

    private void RunParts(List<SequenceItem> parts, float local)
    {
        for (int k = 0; k < parts.Count; k++)
        {
            var item = parts[k];
            var p = item.Core;
            if (p.State != TweenState.Active || p.PartDone) continue;
            float lt = local - item.Start;
            if (lt < 0f) continue;
            bool end = lt >= p.FullLength;
            int r = Goto(p, end ? p.FullLength : lt, end);
            if (r == GotoGone) { p.State = TweenState.Dead; continue; }
            if (r == GotoDone)
            {
                p.PartDone = true;
                p.OnComplete?.Invoke();
            }
        }
    }

    private static void Capture(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.LocalMove: c.From = new Vector4(c.Transform!.LocalPosition, 0f); break;
            case TweenKind.Move: c.From = new Vector4(c.Transform!.Position, 0f); break;
            case TweenKind.LocalRotate: c.FromRotation = c.Transform!.LocalRotation; break;
            case TweenKind.Scale:
            case TweenKind.ScaleX:
            case TweenKind.ScaleY:
            case TweenKind.PunchScale: c.From = new Vector4(c.Transform!.LocalScale, 0f); break;
            case TweenKind.Color:
            case TweenKind.Alpha:
            {
                var col = c.ColorTarget!.Color;
                c.From = new Vector4(col.R, col.G, col.B, col.A);
                break;
            }
            case TweenKind.Fill: c.From = new Vector4(c.FillTarget!.FillAmount, 0f, 0f, 0f); break;
        }
    }

    private static void Apply(TweenCore c, float t)
    {
        if (c.Kind is TweenKind.Sequence or TweenKind.Callback) return;
        float e = c.Kind == TweenKind.PunchScale ? t : (t >= 1f ? 1f : EaseCurves.Evaluate(c.Ease, t));
        switch (c.Kind)
        {
            case TweenKind.LocalMove: c.Transform!.LocalPosition = Xyz(c.From + (c.To - c.From) * e); break;
            case TweenKind.Move: c.Transform!.Position = Xyz(c.From + (c.To - c.From) * e); break;
            case TweenKind.LocalRotate:
                c.Transform!.LocalRotation = e >= 1f ? c.ToRotation : Quaternion.Slerp(c.FromRotation, c.ToRotation, e);
                break;
            case TweenKind.Scale: c.Transform!.LocalScale = Xyz(c.From + (c.To - c.From) * e); break;
            case TweenKind.ScaleX:
            {
                var s = c.Transform!.LocalScale;
                s.X = c.From.X + (c.To.X - c.From.X) * e;
                c.Transform.LocalScale = s;
                break;
            }
            case TweenKind.ScaleY:
            {
                var s = c.Transform!.LocalScale;
                s.Y = c.From.Y + (c.To.Y - c.From.Y) * e;
                c.Transform.LocalScale = s;
                break;
            }
            case TweenKind.PunchScale:
                c.Transform!.LocalScale = t >= 1f || t <= 0f ? Xyz(c.From) : Xyz(c.From) + PunchOffset(c, t);
                break;
            case TweenKind.Color:
            {
                var v = c.From + (c.To - c.From) * e;
                c.ColorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            }
            case TweenKind.Alpha:
            {
                var col = c.ColorTarget!.Color;
                c.ColorTarget.Color = col with { A = c.From.W + (c.To.W - c.From.W) * e };
                break;
            }
            case TweenKind.Fill:
                c.FillTarget!.FillAmount = MathX.Clamp01(c.From.X + (c.To.X - c.From.X) * e);
                break;
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>The punch's offset from the start at progress t: out to the punch, then swings of
    /// shrinking size (backward ones scaled by the elasticity), and back to zero.</summary>
    private static Vector3 PunchOffset(TweenCore c, float t)
    {
        int swings = Math.Max(2, (int)(c.Vibrato * c.Duration));
        int segments = swings + 1;
        float x = t * segments;
        int k = Math.Min((int)x, swings);
        float f = x - k;
        f = 0.5f - 0.5f * MathF.Cos(f * MathF.PI);
        var a = PunchWaypoint(c, k, swings);
        var b = PunchWaypoint(c, k + 1, swings);
        return a + (b - a) * f;
    }

    private static Vector3 PunchWaypoint(TweenCore c, int i, int swings)
    {
        if (i <= 0 || i > swings) return Vector3.Zero;
        var punch = new Vector3(c.To.X, c.To.Y, c.To.Z);
        float decay = (swings - i + 1) / (float)swings;
        return (i & 1) == 1 ? punch * decay : -punch * (decay * c.Elasticity);
    }
}
