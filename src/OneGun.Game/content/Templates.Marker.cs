using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The marker under the weapon owner.
public static partial class Templates
{
    /// <summary>The marker under the weapon owner: a flat red ring that follows it (in the colour-blind-safe
    /// look a vermillion ring with four white spokes).</summary>
    public static readonly Template AttackerMarker = new("AttackerIndicator", scene =>
    {
        var root = scene.CreateObject("AttackerIndicator");
        var r = MarkerPart(scene, root.Transform, "Ring", Shape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.02f, 1.2f), Tuning.AttackerMarkerColor);
        // the spokes, in the ring's own (flattened) space: ends of a cross just outside the ring
        var spokes = scene.CreateObject("SafeCue", r.Transform);
        foreach (var (at, size) in (ReadOnlySpan<(Vector3, Vector3)>)[
            (new Vector3(0.55f, 0f, 0f), new Vector3(0.3f, 1.5f, 0.08f)), (new Vector3(-0.55f, 0f, 0f), new Vector3(0.3f, 1.5f, 0.08f)),
            (new Vector3(0f, 0f, 0.55f), new Vector3(0.08f, 1.5f, 0.3f)), (new Vector3(0f, 0f, -0.55f), new Vector3(0.08f, 1.5f, 0.3f))])
            MarkerPart(scene, spokes.Transform, "Bar", Shape.Box, at, size, Tuning.MarkerCueColor);
        ColourCue.ForPart(root, r, Tuning.AttackerMarkerColor, Tuning.AttackerMarkerColorSafe, spokes);

        // A wave that keeps leaving the ring, the owner's aim along the ground and, over an armed bot's
        // head, a mark pointing down at it (a shape that reads in any colour).
        var pulse = scene.CreateObject("Pulse", root.Transform);
        pulse.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        pulse.Transform.LocalScale = new Vector3(1.2f, 0.01f, 1.2f);
        var pr = pulse.AddComponent<Renderer>();
        pr.Shape = Shape.Cylinder;
        pr.Color = Tuning.AttackerMarkerColor;
        pr.Unlit = true;
        ColourCue.ForPart(pulse, pr, Tuning.AttackerMarkerColor, Tuning.AttackerMarkerColorSafe, null);

        var aim = scene.CreateObject("Aim", root.Transform);
        var aimLine = scene.CreateObject("Line", aim.Transform);
        aimLine.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.7f + Tuning.ArmedAimLength * 0.5f);
        aimLine.Transform.LocalScale = new Vector3(0.08f, 0.01f, Tuning.ArmedAimLength);
        var ar = aimLine.AddComponent<Renderer>();
        ar.Shape = Shape.Box;
        ar.Color = Tuning.ArmedMarkColor;
        ar.Unlit = true;
        var aimTip = scene.CreateObject("Tip", aim.Transform);
        aimTip.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.7f + Tuning.ArmedAimLength);
        aimTip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        aimTip.Transform.LocalScale = new Vector3(0.3f, 0.01f, 0.3f);
        var tr = aimTip.AddComponent<Renderer>();
        tr.Shape = Shape.Box;
        tr.Color = Tuning.ArmedMarkColor;
        tr.Unlit = true;

        var head = scene.CreateObject("HeadMark", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, Tuning.ArmedMarkHeight, 0f);
        var hr = head.AddComponent<Renderer>();
        hr.Shape = Shape.Mesh;
        hr.Mesh = DownArrow();
        hr.Color = Tuning.ArmedMarkColor;
        hr.Unlit = true;
        ColourCue.ForPart(head, hr, Tuning.ArmedMarkColor, Tuning.ArmedMarkColorSafe, null);
        ColourCue.ForPart(aimLine, ar, Tuning.ArmedMarkColor, Tuning.ArmedMarkColorSafe, null);
        ColourCue.ForPart(aimTip, tr, Tuning.ArmedMarkColor, Tuning.ArmedMarkColorSafe, null);
        aim.SetActive(false);
        head.SetActive(false);

        var indicator = root.AddComponent<AttackerIndicator>();
        indicator.pulse = pr;
        indicator.headMark = head.Transform;
        indicator.aim = aim.Transform;
        return root;
    });

    /// <summary>A flat arrow pointing down, upright and facing the camera (it looks along +z): its tip at
    /// the origin, a head 0.84 across and 0.6 high under a stem 0.3 wide and 0.5 high.</summary>
    internal static Mesh DownArrow()
    {
        var m = new Mesh();
        const float head = 0.42f, headH = 0.6f, stem = 0.15f, stemH = 0.5f;
        m.Vertices.AddRange([Vector3.Zero, new(-head, headH, 0f), new(head, headH, 0f),
            new(-stem, headH, 0f), new(stem, headH, 0f), new(stem, headH + stemH, 0f), new(-stem, headH + stemH, 0f)]);
        m.Triangles.AddRange([0, 1, 2, 3, 6, 5, 3, 5, 4]);
        m.MarkChanged();
        return m;
    }

    /// <summary>One unlit part of a marker (a disc, a ring, a bar of a shape cue), placed and sized in its parent's space.</summary>
    internal static Renderer MarkerPart(Scene scene, Transform parent, string name, Shape shape, Vector3 at, Vector3 size, Color colour)
    {
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        var r = part.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = colour;
        r.Unlit = true;
        return r;
    }
}
