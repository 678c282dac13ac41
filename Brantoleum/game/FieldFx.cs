using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Game;

/// <summary>
/// The play field's sounds, effects and vibration, called by name: sounds go to the <see cref="SoundManager"/>,
/// effects to the scene's effect pool. Every call is also raised as an event, so tests and the built-in player
/// can see what the field asked for.
/// </summary>
internal static class FieldFx
{
    /// <summary>Raised for every sound the field plays (tests listen here).</summary>
    public static event Action<string>? SoundPlayed;

    /// <summary>Raised for every effect the field plays, with its position in the box.</summary>
    public static event Action<string, Vector3>? EffectPlayed;

    public static void PlaySound(string name)
    {
        SoundPlayed?.Invoke(name);
        int index = SoundIndexOf(name);
        // Scenes built without the global start-up (tests of one component) have no sound manager.
        if (index >= 0 && SoundManager.HasManager) SoundManager.Manager.SoundPlay(index);
        else Log.Warning($"sound: no sound named {name}");
    }

    /// <summary>The <see cref="SoundIndex"/> value named <paramref name="name"/>, or −1.</summary>
    public static int SoundIndexOf(string name) => name switch
    {
        "click" => (int)SoundIndex.click,
        "merge1" => (int)SoundIndex.merge1,
        "merge2" => (int)SoundIndex.merge2,
        "cubedrop" => (int)SoundIndex.cubedrop,
        "cubemove" => (int)SoundIndex.cubemove,
        "levelscroll" => (int)SoundIndex.levelscroll,
        "levelup" => (int)SoundIndex.levelup,
        "celebrate" => (int)SoundIndex.celebrate,
        "skilluse" => (int)SoundIndex.skilluse,
        "skillready" => (int)SoundIndex.skillready,
        "close" => (int)SoundIndex.close,
        "error" => (int)SoundIndex.error,
        "upgrade" => (int)SoundIndex.upgrade,
        "cubeexp" => (int)SoundIndex.cubeexp,
        _ => -1,
    };

    /// <summary>Plays effect <paramref name="name"/> at <paramref name="position"/> (a local position under the box, which sits at the origin).</summary>
    public static void PlayEffect(string name, Vector3 position) => PlayEffect(name, position, null);

    /// <summary>As <see cref="PlayEffect(string, Vector3)"/>, the effect's particles tinted <paramref name="tint"/>.</summary>
    public static void PlayEffect(string name, Vector3 position, Color? tint)
    {
        EffectPlayed?.Invoke(name, position);
        // Scenes without an effect root (tests of one component, the title) show no effects.
        if (!EffectManager.HasManager) return;
        EffectManager manager = EffectManager.Manager;
        GameEffectType.EffectType kind = EffectTypeOf(name);
        if (kind == GameEffectType.EffectType.upgrade)
        {
            manager.PlaySrcEffect(kind);
            return;
        }
        GameEffectType? effect = manager.GetEffect(kind);
        if (effect == null) return;
        if (tint is Color c) effect.SetColor(c);
        effect.Play(position);
    }

    /// <summary>The effect kind named <paramref name="name"/>, or <see cref="GameEffectType.EffectType.none"/>.</summary>
    public static GameEffectType.EffectType EffectTypeOf(string name) =>
        Enum.TryParse(name, out GameEffectType.EffectType kind) ? kind : GameEffectType.EffectType.none;

    /// <summary>A short light vibration.</summary>
    public static void Vibrate() => Services.VibrationService.Vibrate();

    internal static void Reset()
    {
        SoundPlayed = null;
        EffectPlayed = null;
    }
}
