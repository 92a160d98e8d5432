namespace OneGun.Engine;

/// <summary>
/// Named bool, integer and float parameters and a playback speed. A figure's pose component reads
/// them; <see cref="Time"/> is the animator's own clock, advanced by game time × speed every frame.
/// </summary>
public sealed class Animator : Component
{
    private enum Kind : byte { Bool, Int, Float }

    // A handful of parameters, read and written every frame: one small array, searched by the
    // name's reference first (the game passes its constants), in place of three hash tables.
    private struct Parameter
    {
        public string Name;
        public Kind Kind;
        public int Int;
        public float Float;
    }

    private Parameter[] parameters = new Parameter[8];
    private int count;
    // Kept by the scene as its object is switched on and off, so that the frame need not walk the
    // object's parents to know whether to advance it.
    internal bool activeInHierarchy;

    public bool Enabled { get; set; } = true;

    /// <summary>Playback speed: 1 plays at game speed, 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of animation played (game time scaled by speed).</summary>
    public float Time { get; private set; }

    public void SetBool(string name, bool value) => Slot(name, Kind.Bool).Int = value ? 1 : 0;
    public bool GetBool(string name) => Find(name, Kind.Bool) is int i and >= 0 && parameters[i].Int != 0;
    public void SetInteger(string name, int value) => Slot(name, Kind.Int).Int = value;
    public int GetInteger(string name) => Find(name, Kind.Int) is int i and >= 0 ? parameters[i].Int : 0;
    public void SetFloat(string name, float value) => Slot(name, Kind.Float).Float = value;
    public float GetFloat(string name) => Find(name, Kind.Float) is int i and >= 0 ? parameters[i].Float : 0f;

    /// <summary>The names of the parameters given a value since the last <see cref="ResetParameters"/>
    /// (the bools, then the integers, then the floats, each in the order they were first set).</summary>
    public IEnumerable<string> ParameterNames
    {
        get
        {
            var names = new List<string>(count);
            foreach (var kind in (ReadOnlySpan<Kind>)[Kind.Bool, Kind.Int, Kind.Float])
                for (int i = 0; i < count; i++)
                    if (parameters[i].Kind == kind) names.Add(parameters[i].Name);
            return names;
        }
    }

    /// <summary>Forgets every parameter value (all read as false / 0 again).</summary>
    public void ResetParameters()
    {
        Array.Clear(parameters, 0, count);
        count = 0;
    }

    private int Find(string name, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        var p = parameters;
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(p[i].Name, name) && p[i].Kind == kind) return i;
        for (int i = 0; i < count; i++)
            if (p[i].Kind == kind && string.Equals(p[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private ref Parameter Slot(string name, Kind kind)
    {
        int i = Find(name, kind);
        if (i < 0)
        {
            if (count == parameters.Length) Array.Resize(ref parameters, count * 2);
            i = count++;
            parameters[i] = new Parameter { Name = name, Kind = kind };
        }
        return ref parameters[i];
    }

    internal void Advance(float dt)
    {
        if (Enabled) Time += dt * Speed;
    }
}
