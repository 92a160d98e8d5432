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
        var ring = scene.CreateObject("Ring", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        var r = ring.AddComponent<Renderer>();
        r.Shape = Shape.Cylinder;
        r.Color = Tuning.AttackerMarkerColor;
        r.Unlit = true;
        // the spokes, in the ring's own (flattened) space: ends of a cross just outside the ring
        var spokes = scene.CreateObject("SafeCue", ring.Transform);
        foreach (var (at, size) in (ReadOnlySpan<(Vector3, Vector3)>)[
            (new Vector3(0.55f, 0f, 0f), new Vector3(0.3f, 1.5f, 0.08f)), (new Vector3(-0.55f, 0f, 0f), new Vector3(0.3f, 1.5f, 0.08f)),
            (new Vector3(0f, 0f, 0.55f), new Vector3(0.08f, 1.5f, 0.3f)), (new Vector3(0f, 0f, -0.55f), new Vector3(0.08f, 1.5f, 0.3f))])
            MarkerBar(scene, spokes.Transform, at, size, Tuning.MarkerCueColor);
        ColourCue.ForPart(root, r, Tuning.AttackerMarkerColor, Tuning.AttackerMarkerColorSafe, spokes);
        root.AddComponent<AttackerIndicator>();
        return root;
    });

    /// <summary>One flat bar of a marker's shape cue.</summary>
    internal static void MarkerBar(Scene scene, Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var bar = scene.CreateObject("Bar", parent);
        bar.Transform.LocalPosition = at;
        bar.Transform.LocalScale = size;
        var r = bar.AddComponent<Renderer>();
        r.Shape = Shape.Box;
        r.Color = colour;
        r.Unlit = true;
    }
}
