using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// The play field's sounds, effects and vibration, called by name. Until the sound, effect and vibration
/// services exist the calls only count, so tests and the built-in player can see what the field asked for;
/// those services replace the bodies here and nothing else changes.
/// </summary>
internal static class FieldFx
{
    /// <summary>Raised for every sound the field plays (tests listen here).</summary>
    public static event Action<string>? SoundPlayed;

    /// <summary>Raised for every effect the field plays, with its position in the box.</summary>
    public static event Action<string, Vector3>? EffectPlayed;

    /// <summary>Plays sound <paramref name="name"/>; nothing while the player has switched sound effects off.</summary>
    public static void PlaySound(string name)
    {
        if (Screens.GameOptions.SoundOn) SoundPlayed?.Invoke(name);
    }

    /// <summary>Plays effect <paramref name="name"/> at <paramref name="position"/> (a local position under the box, which sits at the origin).</summary>
    public static void PlayEffect(string name, Vector3 position) => EffectPlayed?.Invoke(name, position);

    /// <summary>A short light vibration.</summary>
    public static void Vibrate() => Services.VibrationService.Vibrate();

    internal static void Reset()
    {
        SoundPlayed = null;
        EffectPlayed = null;
    }
}
