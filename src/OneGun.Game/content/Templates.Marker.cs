using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The marker under the weapon owner.
public static partial class Templates
{
    /// <summary>The marker under the weapon owner: a flat red ring that follows it.</summary>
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
        root.AddComponent<AttackerIndicator>();
        return root;
    });
}
