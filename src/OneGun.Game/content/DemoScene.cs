using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>A small lit scene that shows the platform working until the game replaces it.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 12f, -12f);
        cam.Transform.Rotation = MathX.LookRotation(new Vector3(0f, -12f, 12f));

        var floor = scene.CreateObject("Floor");
        var fr = floor.AddComponent<Renderer>();
        fr.Shape = Shape.Box;
        fr.Color = new Color(0.85f, 0.8f, 0.7f);
        floor.Transform.LocalScale = new Vector3(20f, 0.5f, 20f);
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);

        AddShape(scene, "Box", Shape.Box, new Vector3(-3f, 0.5f, 0f), new Color(0.9f, 0.3f, 0.25f));
        AddShape(scene, "Sphere", Shape.Sphere, new Vector3(0f, 0.5f, 0f), new Color(0.25f, 0.6f, 0.9f));
        AddShape(scene, "Capsule", Shape.Capsule, new Vector3(3f, 1f, 0f), new Color(0.3f, 0.8f, 0.35f));
    }

    private static void AddShape(Scene scene, string name, Shape shape, Vector3 at, Color color)
    {
        var go = scene.CreateObject(name);
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = color;
        go.Transform.Position = at;
    }

    public static GameSummary Summarize(Scene scene) => new(0, 0, 0, 0, 0, 0, 0, 0, Vector3.Zero);
}
