using System.Numerics;

namespace OneGun.Engine;

/// <summary>A perspective camera looking along its object's forward (+z) axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>The depth switch: when on, the renderer keeps each frame's depth in a texture
    /// (the depth of field and the debug depth view read it).</summary>
    public bool RenderDepth { get; set; }

    /// <summary>What the depth of field keeps sharp until the player sets a focus distance of their own
    /// (the game's camera: the player); none, the default distance.</summary>
    public Transform? FocusTarget { get; set; }

    /// <summary>How far in front of the camera <see cref="FocusTarget"/> stands (along the view, as the
    /// depth of field measures), or null without a target.</summary>
    public float? FocusTargetDepth => FocusTarget is { } t ? Vector3.Dot(t.Position - Transform.Position, Transform.Forward) : null;

    /// <summary>How far the picture is shaken this frame (world units, added to the eye): only the drawn
    /// picture moves, never the camera's transform, so nothing that plays or aims by the camera changes.</summary>
    public Vector3 Shake { get; set; }

    /// <summary>The view the picture is drawn with: <see cref="ViewMatrix"/> moved by <see cref="Shake"/>.</summary>
    public Matrix4x4 DrawViewMatrix => Shake == Vector3.Zero ? ViewMatrix : Matrix4x4.CreateTranslation(-Shake) * ViewMatrix;

    private Screen ScreenInfo => Scene.Screen;

    public float Aspect => ScreenInfo.Height > 0 ? ScreenInfo.Width / (float)ScreenInfo.Height : 1f;

    /// <summary>World to view: right-handed view looking down -z after a flip of our +z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // The inverse of the camera's pose (x right, y up, z forward), then z flipped. A look-at matrix
            // would build a right-handed basis from forward and up and so show +x on the left.
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var toCamera);
            return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space for the screen's aspect (<see cref="ProjectionMatrixFor"/>).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionMatrixFor(Aspect);

    /// <summary>View to clip space for a picture of <paramref name="aspect"/> (width over height): the
    /// camera's field of view and clip planes, clip depth from 0 at the near plane to 1 at the far one.
    /// Everything that places things on a picture (the HUD's markers, the drawn frame) takes it from here.</summary>
    public Matrix4x4 ProjectionMatrixFor(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathX.Deg2Rad, aspect, Near, Far);

    /// <summary>World point to screen: x, y in pixels from the bottom-left, z the depth in world units
    /// in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * ScreenInfo.Width, (ny + 1f) * 0.5f * ScreenInfo.Height, depth);
    }

    /// <summary>Screen point (pixels from the bottom-left, z the depth in front of the camera) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / Math.Max(1, ScreenInfo.Width) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, ScreenInfo.Height) * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var local = new Vector3(nx * tanHalf * Aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        return Transform.TransformPoint(local / Transform.LossyScale);
    }

    /// <summary>A ray from the camera through a screen point.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector3 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        var o = Transform.Position;
        return (o, Vector3.Normalize(far - o));
    }
}

/// <summary>The window or screen size in pixels.</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1080;
    public int Height { get; internal set; } = 1920;

    /// <summary>Whether the window has the keyboard's focus (a host without a window: always).</summary>
    public bool Focused { get; set; } = true;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
