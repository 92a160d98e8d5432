using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Gently pulses its object's scale while the button's animator is enabled (the result
/// panel's button, from a moment after it appears).</summary>
public sealed class ButtonPulse : Behaviour
{
    public Animator animator = null!;
    /// <summary>Largest extra scale of the pulse (0.06 = 6 % larger).</summary>
    public float amount = Tuning.ButtonPulseAmount;
    /// <summary>Seconds of one pulse.</summary>
    public float period = Tuning.ButtonPulseSeconds;
    private bool wasOn;
    private float startTime;

    protected override void LateUpdate()
    {
        bool on = animator.Enabled;
        if (on && !wasOn) startTime = Time.Seconds;
        wasOn = on;
        if (!on) return;
        float phase = (Time.Seconds - startTime) / period;
        float s = 1f + amount * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
