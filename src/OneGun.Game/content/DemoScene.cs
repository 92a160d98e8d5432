using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// A small lit scene that shows the platform working until the game replaces it: a floor, a red box
/// spinning on the right (+x), a blue sphere on the left (-x), a wandering green capsule, a yellow
/// cylinder at the back (+z) and a translucent marker disc.
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        scene.Lighting.LightColor = new Color(0.72f, 0.7f, 0.65f);
        scene.Lighting.Ambient = new Color(0.36f, 0.38f, 0.44f);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 9f, -11f);
        cam.Transform.Rotation = MathX.LookRotation(new Vector3(0f, 0.5f, 1.5f) - cam.Transform.Position);

        var floor = AddShape(scene, "Floor", Shape.Box, new Vector3(0f, -0.25f, 0f), new Color(0.78f, 0.74f, 0.66f));
        floor.Transform.LocalScale = new Vector3(12f, 0.5f, 16f);

        var box = AddShape(scene, "Spinning Box", Shape.Box, new Vector3(3f, 1f, 0f), new Color(0.9f, 0.3f, 0.25f));
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 90f, 0f);

        var sphere = AddShape(scene, "Sphere", Shape.Sphere, new Vector3(-3f, 1f, 0f), new Color(0.25f, 0.55f, 0.95f));
        sphere.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        sphere.AddComponent<Bobber>();

        var player = AddShape(scene, "Player", Shape.Capsule, new Vector3(0f, 1f, -2f), new Color(0.3f, 0.8f, 0.35f));
        player.AddComponent<Wanderer>();
        var nose = AddShape(scene, "Nose", Shape.Box, Vector3.Zero, new Color(0.15f, 0.35f, 0.15f));
        nose.Transform.SetParent(player.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
        nose.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);

        var pillar = AddShape(scene, "Pillar", Shape.Cylinder, new Vector3(0f, 1f, 5f), new Color(0.95f, 0.8f, 0.2f));
        pillar.Transform.LocalScale = new Vector3(1.2f, 1f, 1.2f);

        var marker = AddShape(scene, "Marker", Shape.Cylinder, new Vector3(3f, 0.02f, -4f), new Color(1f, 1f, 1f, 0.5f));
        marker.Transform.LocalScale = new Vector3(2f, 0.01f, 2f);

        // The demo's UI (a title text and a button) is added here once the UI widget model lands.
    }

    private static GameObject AddShape(Scene scene, string name, Shape shape, Vector3 at, Color color)
    {
        var go = scene.CreateObject(name);
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = color;
        go.Transform.Position = at;
        return go;
    }

    /// <summary>What a headless run of the demo reports: only the wanderer's position means anything.</summary>
    public static GameSummary Summarize(Scene scene)
    {
        var player = scene.FindObjectOfType<Wanderer>();
        return new(0, 0, 0, 0, 0, 0, 0, 0, player?.Transform.Position ?? Vector3.Zero);
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * MathX.Euler(DegreesPerSecond * Time.Delta);
}

/// <summary>Moves its object up and down around where it started.</summary>
public sealed class Bobber : Behaviour
{
    public float Height { get; set; } = 0.5f;
    public float Period { get; set; } = 2f;
    private Vector3 origin;

    protected override void Start() => origin = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = origin + new Vector3(0f, Height * MathF.Sin(Time.Seconds * 2f * MathF.PI / Period), 0f);
}

/// <summary>Walks to a random point of the floor every few seconds, turning to face where it goes.</summary>
public sealed class Wanderer : Behaviour
{
    public float SmoothTime { get; set; } = 0.8f;
    public float Interval { get; set; } = 2f;
    private Vector3 target;
    private Vector3 velocity;

    protected override void Awake() => RegisterCall(nameof(PickTarget), PickTarget);

    protected override void Start()
    {
        target = Transform.Position;
        InvokeRepeating(nameof(PickTarget), 0f, Interval);
    }

    private void PickTarget() =>
        target = new Vector3(Random.Range(-4f, 4f), Transform.Position.Y, Random.Range(-5f, 3f));

    protected override void Update()
    {
        var p = MathX.SmoothDamp(Transform.Position, target, ref velocity, SmoothTime, Time.Delta);
        var flat = MathX.Flat(velocity);
        if (flat.LengthSquared() > 0.01f) Transform.Rotation = MathX.LookRotation(flat);
        Transform.Position = p;
    }
}
