using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;

namespace Brantoleum.Replay;

/// <summary>
/// What a game starts from: every entry of the preferences store at the start of the game (the board record,
/// the profile, items, spent points, tips, options) with guarded values stored by value, so another
/// installation with other digest keys reads the same numbers. The ranking account and the play counters are
/// left out: they do not change play, and a replay may be sent to a server.
/// </summary>
public sealed class StartState
{
    private const string DigestSuffix = "_enc_check", SaltSuffix = "_used_key", CountersPrefix = "vk_";

    /// <summary>One stored value: its key, whether the store guards it, its type and its invariant text.</summary>
    public readonly record struct Entry(string Key, bool Guarded, PrefsKind Kind, string Value);

    public List<Entry> Entries { get; } = [];

    /// <summary>The store's entries now; a guarded value whose digest fails is left out, as the game reads it as missing.</summary>
    public static StartState Capture()
    {
        var state = new StartState();
        foreach ((string key, PrefsKind kind) in Prefs.Keys())
        {
            if (IsLeftOut(key)) continue;
            bool guarded = Prefs.HasKey(key + DigestSuffix);
            string? value = guarded ? ReadGuarded(key, kind) : ReadPlain(key, kind);
            if (value != null) state.Entries.Add(new Entry(key, guarded, kind, value));
        }
        // The language in use (which may come from the command line or the system) is stored as the choice, so a
        // replay shows the same texts on a machine in another language.
        if (Presentation.LangManager.HasManager)
        {
            Presentation.LangManager lang = Presentation.LangManager.Manager;
            state.Entries.RemoveAll(static e => e.Key == Presentation.LangManager.LangKey);
            state.Entries.Add(new Entry(Presentation.LangManager.LangKey, false, PrefsKind.Int, ((int)lang.NationCode).ToString(CultureInfo.InvariantCulture)));
        }
        return state;
    }

    /// <summary>Makes the store hold exactly these entries (beside the ones left out), guarded ones with fresh digests.</summary>
    public void Apply()
    {
        foreach ((string key, _) in Prefs.Keys())
            if (!IsLeftOut(key)) Prefs.DeleteKey(key);
        foreach (Entry e in Entries)
        {
            switch (e.Kind)
            {
                case PrefsKind.Int:
                    int i = int.Parse(e.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                    if (e.Guarded) SmartPrefs.SetInt(e.Key, i);
                    else Prefs.SetInt(e.Key, i);
                    break;
                case PrefsKind.Float:
                    float f = float.Parse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
                    if (e.Guarded) SmartPrefs.SetFloat(e.Key, f);
                    else Prefs.SetFloat(e.Key, f);
                    break;
                default:
                    if (e.Guarded) SmartPrefs.SetString(e.Key, e.Value);
                    else Prefs.SetString(e.Key, e.Value);
                    break;
            }
        }
    }

    /// <summary>Whether <paramref name="text"/> is a valid value of <paramref name="kind"/>.</summary>
    public static bool IsValid(PrefsKind kind, string text) => kind switch
    {
        PrefsKind.Int => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        PrefsKind.Float => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => true,
    };

    private static bool IsLeftOut(string key) =>
        key.EndsWith(DigestSuffix, StringComparison.Ordinal) || key.EndsWith(SaltSuffix, StringComparison.Ordinal)
        || key.StartsWith(CountersPrefix, StringComparison.Ordinal) || key == RealTimeRankManager.AccountIndexFieldName;

    private static string? ReadPlain(string key, PrefsKind kind) => kind switch
    {
        PrefsKind.Int => Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PrefsKind.Float => Prefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        _ => Prefs.GetString(key),
    };

    // A failed check reads as each caller's own default: leaving the value out gives the same.
    private static string? ReadGuarded(string key, PrefsKind kind) => SmartPrefs.IsVerified(key, kind) ? ReadPlain(key, kind) : null;
}
