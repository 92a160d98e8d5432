using System.Numerics;

namespace OneGun.Engine;

/// <summary>Where a placed sound sits in the stereo picture: pan from -1 (left) to 1 (right), and its gain.</summary>
public readonly record struct Placement(float Pan, float Gain);

/// <summary>How placed sounds are heard from the camera.</summary>
public readonly record struct SpatialSettings(float NearDistance, float PanSpread, float MinGain);

/// <summary>
/// Places a sound relative to the listener (the camera): the pan follows how far the source is to the
/// camera's right or left, the gain falls with the distance beyond <see cref="SpatialSettings.NearDistance"/>
/// (inverse distance, so twice as far is half as loud), never below the minimum.
/// </summary>
public static class SpatialMix
{
    public static Placement Place(Vector3 listener, Quaternion listenerRotation, Vector3 source, SpatialSettings s)
    {
        var d = source - listener;
        float distance = d.Length();
        var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        float x = Vector3.Dot(d, right);
        // Half a spread to the side is already clearly off centre; far to the side tends to one ear.
        float pan = x / MathF.Sqrt(x * x + s.PanSpread * s.PanSpread);
        float gain = distance <= s.NearDistance ? 1f : s.NearDistance / distance;
        return new Placement(Math.Clamp(pan, -1f, 1f), Math.Clamp(gain, s.MinGain, 1f));
    }

}
