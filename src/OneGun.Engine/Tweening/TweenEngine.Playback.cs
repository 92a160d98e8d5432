/*
 * Advances the top-level tweens by the frame time and turns each one's elapsed time into a loop
 * number and a progress, which is eased and written to its target. A sequence goes the same way,
 * but hands its local time to its parts, which come back through the same positioning code and may
 * be sequences themselves. Finished or killed tweens are only marked dead while the list is being
 * walked. They return to the pool in a later compaction, and a sequence's parts return together
 * with it.
 */
using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Playing the tweens each frame: every running tween and sequence moves to its time, its value is
/// applied to its target, and finished or killed tweens go back to the pool.
/// </summary>
public sealed partial class TweenEngine
{
    internal void Update(float dt)
    {
        if (active.Count == 0) return;
        updating = true;
        try
        {
            // The count is taken once, so tweens that a completion call starts during this loop
            // get their first step in the next update.
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var c = active[i];
                // Parts have no clock of their own here; their sequence places them through
                // RunParts.
                if (c.State != TweenState.Active || c.Parent is not null) continue;
                c.Elapsed += dt;
                int r = Goto(c, c.Elapsed, false);
                if (r == GotoRunning) continue;
                // Marked dead before the completion runs, so the tween's own handle is already
                // stale inside that call, and an exception there cannot make it complete again
                // next frame.
                c.State = TweenState.Dead;
                if (r == GotoDone) c.OnComplete?.Invoke();
            }
        }
        finally
        {
            // Runs even when a callback throws; otherwise the flag would stay set and Compact
            // would keep returning early.
            updating = false;
            Compact();
        }
    }

    /// <summary>
    /// Only marks the tweens, leaving the list's indexes intact; the next compaction removes them.
    /// Parts no longer in the list are caught by the owner check in Goto.
    /// </summary>
    internal void OnObjectDestroyed(GameObject go)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.State == TweenState.Active && ReferenceEquals(c.Owner, go)) c.State = TweenState.Dead;
        }
    }

    /// <summary>
    /// Slides the surviving tweens down in place, keeping their order: with A active, B dead and C
    /// active, C moves to index 1 and the last slot is cut off.
    /// </summary>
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

    /// <summary>
    /// Parts go first, because Reset clears the child list that leads to them. The Id stays as it
    /// is until the tween is rented again; until then the Free state keeps old handles stale.
    /// </summary>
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

    /// <summary>
    /// Gone means the owner was destroyed, so callers end the tween without running its completion.
    /// </summary>
    private const int GotoRunning = 0, GotoDone = 1, GotoGone = 2;

    /// <summary>Puts the tween at <paramref name="time"/> seconds since it was created (delay included).</summary>
    private int Goto(TweenCore c, float time, bool toEnd)
    {
        if (c.Owner is { IsDestroyed: true }) return GotoGone;
        float p = time - c.Delay;
        // Returning before Capture during the delay lets the start value reflect whatever else
        // moved the target meanwhile.
        if (p < 0f) return GotoRunning;
        if (!c.Started) { Capture(c); c.Started = true; }

        float d = c.Kind == TweenKind.Sequence ? c.SeqDuration : c.Duration;
        bool done;
        int loop;
        float within;
        // Zero length would divide by zero below, so it counts as finished in its last loop at
        // once.
        if (d <= 0f) { done = true; loop = Math.Max(1, c.Loops) - 1; within = 0f; }
        else
        {
            // With a duration of 2 and 3 loops, p = 5 gives loop 2 and within 1, halfway through
            // the last pass. At p = 6 the raw result is loop 3 and within 0, which would show the
            // start value, so a finished tween is set back to loop 2 and within 2.
            float loops = p / d;
            loop = loops >= int.MaxValue ? int.MaxValue : (int)loops;
            within = p - loop * d;
            // The toEnd flag finishes the tween even if rounding leaves p / d just below the loop
            // count.
            done = toEnd || (c.Loops >= 0 && loop >= c.Loops);
            if (done) { loop = Math.Max(1, c.Loops) - 1; within = d; }
        }

        if (c.Kind == TweenKind.Sequence)
        {
            GotoSequence(c, loop, within, done);
            return done ? GotoDone : GotoRunning;
        }

        float t = d <= 0f ? 1f : within / d;
        // Odd passes run backwards, so a yoyo tween with 2 loops finishes at its start value.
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
            // Started is left set, so the parts keep the start values captured in the first pass
            // and replay from there.
            for (int k = 0; k < parts.Count; k++) parts[k].Core.PartDone = false;
            s.CurrentLoop = loop;
        }
        RunParts(parts, toEnd ? float.MaxValue : local);
    }

    /// <summary>
    /// Visits parts in the order they were added, which Insert can make different from their start
    /// order. A part starting at 1 with a full length of 2.5 is placed at 1 when local is 2, and at
    /// exactly 2.5 once local reaches 3.5. A callback has length 0, so it ends as soon as its start
    /// is reached.
    /// </summary>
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
                // The part is flagged rather than marked dead, since a looping sequence needs it
                // again. Setting the flag before the call keeps a nested run of the same parts
                // from completing it twice.
                p.PartDone = true;
                p.OnComplete?.Invoke();
            }
        }
    }

    /// <summary>
    /// Runs once per tween, from Goto. Sequences and callbacks have no value to read and fall
    /// through.
    /// </summary>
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
        // The end uses exactly 1 instead of the curve's rounded result. A punch takes raw progress
        // because PunchOffset shapes it.
        float e = c.Kind == TweenKind.PunchScale ? t : (t >= 1f ? 1f : EaseCurves.Evaluate(c.Ease, t));
        switch (c.Kind)
        {
            case TweenKind.LocalMove: c.Transform!.LocalPosition = Xyz(c.From + (c.To - c.From) * e); break;
            case TweenKind.Move: c.Transform!.Position = Xyz(c.From + (c.To - c.From) * e); break;
            case TweenKind.LocalRotate:
                // An eased value of 1 or more gives the target rotation itself, so an overshooting
                // curve does not turn past it.
                c.Transform!.LocalRotation = e >= 1f ? c.ToRotation : Quaternion.Slerp(c.FromRotation, c.ToRotation, e);
                break;
            case TweenKind.Scale: c.Transform!.LocalScale = Xyz(c.From + (c.To - c.From) * e); break;
            case TweenKind.ScaleX:
            {
                // Reads the current scale and replaces one axis, so ScaleX and ScaleY tweens can
                // run together on one transform.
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
                // Colour is read afresh so that changes made to red, green and blue during the
                // fade survive.
                var col = c.ColorTarget!.Color;
                c.ColorTarget.Color = col with { A = c.From.W + (c.To.W - c.From.W) * e };
                break;
            }
            case TweenKind.Fill:
                // Back and Elastic curves can push the value outside 0 to 1.
                c.FillTarget!.FillAmount = MathX.Clamp01(c.From.X + (c.To.X - c.From.X) * e);
                break;
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>The punch's offset from the start at progress t: out to the punch, then swings of
    /// shrinking size (backward ones scaled by the elasticity), and back to zero.</summary>
    private static Vector3 PunchOffset(TweenCore c, float t)
    {
        // A vibrato of 10 over 0.5 seconds gives 5 swings and 6 segments. At t = 0.25, x is 1.5,
        // so the offset is halfway from waypoint 1 to waypoint 2; with elasticity 1 that is 0.1 of
        // the punch.
        int swings = Math.Max(2, (int)(c.Vibrato * c.Duration));
        int segments = swings + 1;
        float x = t * segments;
        int k = Math.Min((int)x, swings);
        float f = x - k;
        // Cosine smoothing brings the speed to zero at each waypoint, where the direction turns.
        f = 0.5f - 0.5f * MathF.Cos(f * MathF.PI);
        var a = PunchWaypoint(c, k, swings);
        var b = PunchWaypoint(c, k + 1, swings);
        return a + (b - a) * f;
    }

    private static Vector3 PunchWaypoint(TweenCore c, int i, int swings)
    {
        // Waypoints before the first and after the last swing are zero, so the punch leaves from
        // and returns to the start scale. With 5 swings the sizes between are 1, 0.8, 0.6, 0.4 and
        // 0.2; the even ones point backwards and vanish at elasticity 0.
        if (i <= 0 || i > swings) return Vector3.Zero;
        var punch = new Vector3(c.To.X, c.To.Y, c.To.Z);
        float decay = (swings - i + 1) / (float)swings;
        return (i & 1) == 1 ? punch * decay : -punch * (decay * c.Elasticity);
    }
}
