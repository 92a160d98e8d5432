using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// On a character's root: a hit turns its figure white for a moment (<see cref="Tuning.HitFlashSeconds"/>),
/// then gives every part its colour back. Picture only; it keeps its lists, so a flash allocates
/// nothing once they have grown.
/// </summary>
public sealed class HitFlash : Behaviour
{
    /// <summary>What is flashed: the figure's holder (none: the whole character).</summary>
    public Transform? figure;

    // what is flashed: a renderer, or a part of a figure's rig (its index in the rig)
    private readonly List<(Renderer? Renderer, Rig? Rig, int Part)> parts = new();
    private readonly List<Color> colours = new();
    private float until = -1f;

    /// <summary>Whether the flash is showing.</summary>
    public bool Flashing => until >= 0f;

    protected override void Start()
    {
        // the lists at their working size from the start, so the first hit in a round makes no garbage
        Gather(figure ?? Transform);
        parts.Capacity = colours.Capacity = Math.Max(parts.Count * 2, 32);
        parts.Clear();
        colours.Clear();
    }

    public void Flash()
    {
        if (!Flashing)
        {
            parts.Clear();
            colours.Clear();
            Gather(figure ?? Transform);
            for (int i = 0; i < parts.Count; i++)
                Paint(i, Color.Lerp(colours[i], Color.White, Tuning.HitFlashStrength).WithAlpha(colours[i].A));
        }
        until = Time.Seconds + Tuning.HitFlashSeconds;
    }

    private void Gather(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        var r = t.GameObject.GetComponent<Renderer>();
        if (r is not null && !r.Unlit && r.Shape != Shape.Mesh)
        {
            parts.Add((r, null, 0));
            colours.Add(r.Color);
        }
        if (t.GameObject.GetComponent<Rig>() is { } rig)
            for (int i = 0; i < rig.PartCount; i++)
            {
                parts.Add((null, rig, i));
                colours.Add(rig.GetPart(i).Color);
            }
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i));
    }

    protected override void Update()
    {
        if (Flashing && Time.Seconds >= until) Restore();
    }

    protected override void OnDisable()
    {
        if (Flashing) Restore();
    }

    private void Restore()
    {
        for (int i = 0; i < parts.Count; i++) Paint(i, colours[i]);
        until = -1f;
    }

    private void Paint(int i, Color colour)
    {
        var (renderer, rig, part) = parts[i];
        if (renderer is { IsDestroyed: false }) renderer.Color = colour;
        else if (rig is { IsDestroyed: false }) rig.SetPartColor(part, colour);
    }
}
