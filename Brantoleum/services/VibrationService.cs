using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// The vibration service: a process-wide on/off option ("opt_vib", stored and flushed when it changes) and a short
/// vibration: on a computer a connected gamepad rumbles; without one a vibration is only asked for.
/// </summary>
public static class VibrationService
{
    public const string OptionKey = "opt_vib";

    /// <summary>Vibration is switched on (on until the player switches it off).</summary>
    public static bool IsOn => Prefs.GetInt(OptionKey, 1) > 0;

    /// <summary>Sets the option, stores it and writes the store to disk.</summary>
    public static void SetOption(bool on)
    {
        Prefs.SetInt(OptionKey, on ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>A short light vibration; true when one was given (switched on and the device can).</summary>
    public static bool Vibrate()
    {
        if (!IsOn || !Device.CanVibrate) return false;
        Input.Rumble(VibrateSeconds);
        return true;
    }

    /// <summary>Length of one short vibration.</summary>
    public const float VibrateSeconds = 0.12f;
}
