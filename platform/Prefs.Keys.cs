namespace Brantoleum.Platform;

public static partial class Prefs
{
    /// <summary>Empties the store and keeps it in memory only: nothing reaches the disk (a replay's throwaway store).</summary>
    public static void OpenInMemory() => Reset();

    /// <summary>Every key in the store with the type of its value, in ordinal order of the keys.</summary>
    public static List<(string Key, PrefsKind Kind)> Keys()
    {
        var keys = new List<(string, PrefsKind)>(s_entries.Count);
        foreach ((string key, Entry e) in s_entries)
        {
            PrefsKind? kind = e.Kind switch
            {
                EntryKind.Int => PrefsKind.Int,
                EntryKind.Float => PrefsKind.Float,
                EntryKind.String => PrefsKind.String,
                _ => null,
            };
            if (kind is PrefsKind k) keys.Add((key, k));
        }
        keys.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return keys;
    }
}
