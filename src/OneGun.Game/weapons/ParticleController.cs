using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>A pooled one-shot effect (muzzle flash, impact burst): switched off after its time.</summary>
public sealed class ParticleController : Behaviour
{
    /// <summary>Seconds from launch until the effect returns to its pool.</summary>
    public float defaultDestroyTime = 0.3f;
    private EffectFade? fade;

    protected override void Awake()
    {
        fade = GetComponent<EffectFade>();
        RegisterCall(nameof(DisableObject), DisableObject);
    }

    /// <summary>Plays the effect from its start and schedules its switch-off.</summary>
    public void OnStart()
    {
        (fade ??= GetComponent<EffectFade>())?.Restart(defaultDestroyTime);
        Invoke(nameof(DisableObject), defaultDestroyTime);
    }

    /// <summary>Back to the pool: inactive, at the origin.</summary>
    public void DisableObject()
    {
        GameObject.SetActive(false);
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
