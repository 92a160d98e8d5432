using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Short haptic patterns on game events, unless the stored setting switched haptics off.</summary>
public static class Vibration
{
    private static IHaptics? Haptics => GameManager.INSTANCE?.Scene.Haptics;

    /// <summary>Reads "isVibrationOn" (default 1); when on, plays one faint start-up pulse.</summary>
    public static void Init()
    {
        var gm = GameManager.INSTANCE;
        if (gm is null) return;
        if (gm.Scene.Settings.GetInt(Utils.IS_VIBRATION_ON_STRING, 1) == 1)
        {
            Utils.IS_VIBRATION_ON = true;
            gm.Scene.Haptics.Transient(Tuning.StartupHapticIntensity, Tuning.StartupHapticSharpness);
        }
        else
        {
            Utils.IS_VIBRATION_ON = false;
        }
    }

    public static void HapticSuccess() => Play(HapticKind.Success);
    public static void HapticFail() => Play(HapticKind.Failure);
    public static void HapticCloseCombat() => Play(HapticKind.Selection);
    public static void HapticGetGun() => Play(HapticKind.Selection);
    public static void HapticShot() => Play(HapticKind.Selection);

    private static void Play(HapticKind kind)
    {
        if (!Utils.IS_VIBRATION_ON) return;
        Haptics?.Play(kind);
    }
}
