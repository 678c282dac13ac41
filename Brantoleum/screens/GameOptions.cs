using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>
/// The player's switches shown by the options and menu panels: sound effects ("opt_sound") and vibration
/// ("opt_vib"), each stored in the plain preferences and flushed to disk at once when it changes.
/// </summary>
public static class GameOptions
{
    public const string SoundKey = "opt_sound";
    public const string VibrationKey = "opt_vib";

    /// <summary>Sound effects are on (on until the player switches them off).</summary>
    public static bool SoundOn => Prefs.GetInt(SoundKey, 1) > 0;

    /// <summary>Vibration is on (on until the player switches it off).</summary>
    public static bool VibrationOn => Services.VibrationService.IsOn;

    public static void SetSound(bool on)
    {
        Prefs.SetInt(SoundKey, on ? 1 : 0);
        Prefs.Save();
    }

    public static void SetVibration(bool on) => Services.VibrationService.SetOption(on);
}
