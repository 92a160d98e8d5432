using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Runs the player's character from the stick: the drag in percent of the screen width, limited to
/// <see cref="clampMagnitude"/>, read in the camera's horizontal frame, moved with collision through
/// the character controller, with the character turned towards where it goes and the normalised run
/// speed handed to the controller. Gravity pulls the character down every frame, in every state.
/// </summary>
public sealed class MovementPlayer : Behaviour
{
    public GameManager? gm;
    public CharacterController? characterController;
    public PlayerController? playerController;
    /// <summary>Faces horizontally away from the camera: the frame the drag is read in.</summary>
    public Transform? baseRotRelativeCam;
    /// <summary>Longest drag that still adds speed, percent of the screen width.</summary>
    public float clampMagnitude = Tuning.PlayerClampMagnitude;
    /// <summary>World units per second per percent of the screen width.</summary>
    public float speedModifier = Tuning.PlayerSpeedModifier;
    /// <summary>Weapon-carrying factor (1 unarmed).</summary>
    public float speedMultiplier = 1f;
    /// <summary>Speed in world units per second at which the run speed reaches 1.</summary>
    public float percentageDivider = Tuning.PlayerPercentageDivider;

    protected override void Start() => gm = GameManager.INSTANCE;

    public void Move(Vector3 dragPos, Vector3 starterPos)
    {
        var pc = playerController;
        if (pc is null || pc.isOnCloseCombat) return;
        var g = gm ?? GameManager.INSTANCE;
        float width = g is not null && g.width > 0 ? g.width : Scene.Screen.Width;

        var d = (dragPos - starterPos) * 100f / width;
        d = MathX.ClampMagnitude(d, clampMagnitude);
        var frame = baseRotRelativeCam is { } b ? b.Rotation : Quaternion.Identity;
        var dir = Vector3.Transform(new Vector3(d.X, 0f, d.Y), frame);

        var velocity = dir * speedModifier * speedMultiplier;
        characterController?.Move(velocity * Time.Delta);

        pc.rotation?.Rotate(Transform.Position - dir);
        pc.animationRunSpeed = Math.Clamp(velocity.Length() / percentageDivider, 0f, 1f);
    }

    protected override void Update() => characterController?.Move(Scene.Physics.Gravity * Time.Delta);
}
