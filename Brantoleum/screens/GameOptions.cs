namespace Brantoleum.Screens;

/// <summary>
/// The player's switches shown by the options and menu panels: sound effects and music (kept by the sound
/// manager as "opt_sound" and "opt_bgm") and vibration ("opt_vib"), each stored and flushed to disk at once.
/// </summary>
public static class GameOptions
{
    /// <summary>Sound effects are on.</summary>
    public static bool SoundOn => Presentation.SoundManager.GetOptionSound;

    /// <summary>The music is on.</summary>
    public static bool MusicOn => Presentation.SoundManager.GetOptionBGM;

    /// <summary>Vibration is on (on until the player switches it off).</summary>
    public static bool VibrationOn => Services.VibrationService.IsOn;

    public static void SetSound(bool on) => Presentation.SoundManager.SetOptionSound(on);

    public static void SetMusic(bool on) => Presentation.SoundManager.SetOptionBGM(on);

    public static void SetVibration(bool on) => Services.VibrationService.SetOption(on);
}
