using OneGun.Engine;

namespace OneGun.Game;

/// <summary>A bot's base movement tuning, copied into its navigation agent at every new round.</summary>
public sealed class BotMovement : Behaviour
{
    /// <summary>Top speed, units per second.</summary>
    public float speed = Tuning.BotSpeed;
    /// <summary>Turn speed, degrees per second.</summary>
    public float angularSpeed = Tuning.BotAngularSpeed;
    /// <summary>Speeding up and braking, units per second squared.</summary>
    public float acceleration = Tuning.BotAcceleration;

    /// <summary>Puts the base tuning into <paramref name="agent"/> (undoing a carried weapon's slow-down).</summary>
    public void ResetMovement(NavMeshAgent agent)
    {
        agent.Speed = speed;
        agent.AngularSpeed = angularSpeed;
        agent.Acceleration = acceleration;
    }
}
