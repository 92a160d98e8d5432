using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// What the crowd code reads of every agent but the one it works on, side by side by agent index:
/// whether it moves at all, its velocity and its radius. An agent in a crowd looks at dozens of
/// others a frame, most of them only to be passed over, and reading these from arrays instead of
/// from each agent keeps the look-ups from touching a hundred objects. Taken from the agents when a
/// frame begins and again after each agent's turn, like the bins' positions.
/// </summary>
internal sealed class CrowdState
{
    private bool[] moving = Array.Empty<bool>();
    private Vector3[] velocity = Array.Empty<Vector3>();
    private float[] radius = Array.Empty<float>();

    /// <summary>Makes room for <paramref name="agents"/> agents.</summary>
    public void Reset(int agents)
    {
        if (moving.Length >= agents) return;
        int n = Math.Max(agents, 2 * moving.Length);
        moving = new bool[n];
        velocity = new Vector3[n];
        radius = new float[n];
    }

    /// <summary>Reads agent <paramref name="i"/> again.</summary>
    public void Take(int i, NavMeshAgent a)
    {
        moving[i] = NavigationWorld.Moves(a);
        velocity[i] = a.velocity;
        radius[i] = a.Radius;
    }

    /// <summary>Whether agent <paramref name="i"/> is steered and pushed this frame.</summary>
    public bool Moving(int i) => moving[i];

    public Vector3 Velocity(int i) => velocity[i];

    public float Radius(int i) => radius[i];
}
