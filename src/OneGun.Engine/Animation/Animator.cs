namespace OneGun.Engine;

/// <summary>
/// Named bool, integer and float parameters and a playback speed. A figure's pose component reads
/// them; <see cref="Time"/> is the animator's own clock, advanced by game time × speed every frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public bool Enabled { get; set; } = true;

    /// <summary>Playback speed: 1 plays at game speed, 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of animation played (game time scaled by speed).</summary>
    public float Time { get; private set; }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>The names of the parameters given a value since the last <see cref="ResetParameters"/>.</summary>
    public IEnumerable<string> ParameterNames => bools.Keys.Concat(ints.Keys).Concat(floats.Keys);

    /// <summary>Forgets every parameter value (all read as false / 0 again).</summary>
    public void ResetParameters()
    {
        bools.Clear();
        ints.Clear();
        floats.Clear();
    }

    internal void Advance(float dt)
    {
        if (Enabled) Time += dt * Speed;
    }
}
