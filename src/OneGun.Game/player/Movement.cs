using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Moves its object at a constant velocity, in every state.</summary>
public sealed class Movement : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vector3 movementVector;

    protected override void Update() => Transform.Position += movementVector * Time.Delta;
}
