using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>One of the two images of the on-screen stick (base or knob), following its target
/// with critically damped smoothing. Positions are screen pixels on the overlay.</summary>
public sealed class HUDMove : Behaviour
{
    /// <summary>Seconds of the follow smoothing.</summary>
    public float smoothTime = Tuning.StickSmoothSeconds;
    public Vector3 velocity;
    public Image image = null!;

    protected override void Start() => image = GetComponent<Image>()!;

    /// <summary>Places the image at <paramref name="targetPos"/> at once and shows it.</summary>
    public void Enable(Vector3 targetPos)
    {
        image.RectTransform!.ScreenPosition = targetPos;
        image.Enabled = true;
    }

    /// <summary>Moves the image one frame towards <paramref name="targetPos"/>.</summary>
    public void Move(Vector3 targetPos)
    {
        var rect = image.RectTransform!;
        rect.ScreenPosition = MathX.SmoothDamp(rect.ScreenPosition, targetPos, ref velocity, smoothTime, Time.Delta);
    }

    /// <summary>Sizes the image to <paramref name="referencePixels"/> across (the UI's reference pixels).</summary>
    public void SetDiameter(float referencePixels)
    {
        var rect = (image ?? GetComponent<Image>()!).RectTransform!;
        rect.SizeDelta = new Vector2(referencePixels, referencePixels);
    }

    /// <summary>Hides the image at (0, 0, 0) and stops its follow motion.</summary>
    public void Disable()
    {
        image.RectTransform!.ScreenPosition = Vector3.Zero;
        velocity = Vector3.Zero;
        image.Enabled = false;
    }
}
