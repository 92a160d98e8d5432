namespace OneGun.Engine;

/// <summary>
/// Put on an arena's root: the first time the arena is enabled it bakes the arena's light map (once,
/// then kept with the arena), and every time it is enabled (a level built, a scene loaded) it hands
/// each part its baked mesh again, so the static light and shadows cost nothing per frame. Where
/// nothing is drawn (<see cref="Lighting.BakesLightMaps"/> off) it bakes nothing and still sets the sky.
/// </summary>
public sealed class BakedLighting : Behaviour
{
    private LightMap? map;

    /// <summary>Sky colour of this arena, set as the scene's background whenever the arena is enabled (none: leave it).</summary>
    public Color? Sky { get; set; }

    /// <summary>The colour grading's look while this arena is shown (none: the arena's name).</summary>
    public string? Look { get; set; }

    /// <summary>How many times the light map was baked (once per arena).</summary>
    public int Bakes { get; private set; }

    /// <summary>How many times it was handed to the parts.</summary>
    public int Applications { get; private set; }

    public LightMap? Map => map;

    protected internal override void OnEnable() => Apply();

    /// <summary>Bakes the light map if it has not been (and the scene's lighting bakes at all), and sets
    /// every part's baked mesh (none without a map: the parts are drawn lit as they move).</summary>
    public void Apply()
    {
        if (map is null && Scene.Lighting.BakesLightMaps)
        {
            map = LightMapBaker.Bake(GameObject, Scene.Lighting);
            Bakes++;
        }
        if (Sky is { } sky) Scene.Lighting.Background = sky;
        Scene.Lighting.Look = Look ?? GameObject.Name;
        ApplyTo(GameObject);
        Applications++;
    }

    private void ApplyTo(GameObject go)
    {
        var r = go.GetComponent<Renderer>();
        if (r is not null) r.LightMap = map?.For(r);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ApplyTo(t.GetChild(i).GameObject);
    }
}
