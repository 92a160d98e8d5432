using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The shop's display scene: a floor, a backdrop and a round stand far from the arenas, the holder
/// on the stand where the skin on show goes, and the camera's place in front of it. Starts inactive.
/// </summary>
public static class ShopDisplay
{
    /// <summary>Builds the display scene under <paramref name="parent"/> and points <paramref name="shop"/> at it.</summary>
    public static GameObject Build(Scene scene, Transform parent, ShopManager shop)
    {
        var root = scene.CreateObject("ShopScene", parent);
        root.Transform.Position = Tuning.ShopOrigin;
        // turned to face the way the sun shines, so the skin on show is lit from the front
        root.Transform.Rotation = ArenaBuilder.Yaw(Tuning.ShopTurnDegrees);

        Block(scene, root.Transform, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(40f, 0.5f, 40f), Shape.Box, Tuning.ShopFloorColor);
        Block(scene, root.Transform, "Backdrop", new Vector3(0f, 10f, -6f), new Vector3(40f, 20f, 0.5f), Shape.Box, Tuning.ShopBackdropColor);
        float d = Tuning.ShopStandDiameter, h = Tuning.ShopStandHeight;
        Block(scene, root.Transform, "StandRim", new Vector3(0f, h * 0.4f, 0f), new Vector3(d + 0.25f, h * 0.8f, d + 0.25f), Shape.Cylinder, Tuning.ShopStandRimColor);
        Block(scene, root.Transform, "Stand", new Vector3(0f, h * 0.5f, 0f), new Vector3(d, h, d), Shape.Cylinder, Tuning.ShopStandColor);

        var holder = scene.CreateObject("ObjectHolder", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, h, 0f);
        holder.AddComponent<ShopStand>();

        var cam = scene.CreateObject("CamRef", root.Transform);
        cam.Transform.LocalPosition = holder.Transform.LocalPosition + Tuning.ShopCameraOffset;
        cam.Transform.LocalRotation = MathX.LookRotation(Tuning.ShopCameraLookAt - Tuning.ShopCameraOffset, Vector3.UnitY);

        shop.shopScene = root;
        shop.objectHolder = holder.Transform;
        shop.camRef = cam.Transform;
        root.SetActive(false);
        return root;
    }

    private static void Block(Scene scene, Transform parent, string name, Vector3 centre, Vector3 size, Shape shape, Color colour)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = colour;
    }
}
