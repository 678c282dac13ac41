using System.Globalization;
using System.Text;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// The single holder of the string table of the current nation code: picks the code at start-up (the stored
/// choice "lang", else the system language), loads the string file, answers lookups by string index and tells the
/// registered listeners when the language changes. Reached through <see cref="Manager"/>; its object is kept
/// across scene loads.
/// </summary>
public sealed partial class LangManager : Component
{
    /// <summary>The plain preferences key of the chosen nation code.</summary>
    public const string LangKey = "lang";

    private static LangManager? s_Manager;

    /// <summary>The string table's holder; throws until <see cref="Init"/> made it (<see cref="Current"/> makes it when needed).</summary>
    public static LangManager Manager => s_Manager ?? throw new InvalidOperationException("LangManager has not been started (LangManager.Init)");

    /// <summary>True while a started manager lives; the replay's start state asks before the game has started one.</summary>
    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    private bool m_bInit;
    private readonly List<string> stringList = [];
    // The patterns labels are filled from, parsed once per table (null: a pattern a translation broke).
    private readonly Dictionary<int, CompositeFormat?> m_Patterns = new();

    /// <summary>Language-change listeners in registration order, for the whole process.</summary>
    private static readonly List<Action> LangChangeList = [];

    private eNATIONCODE m_NationCode = eNATIONCODE.EN;

    /// <summary>
    /// A nation code given on the command line for this run only: it beats the stored choice and the system
    /// language and is not stored.
    /// </summary>
    public static eNATIONCODE? RunNationCode;

    /// <summary>The current nation code.</summary>
    public eNATIONCODE NationCode => m_NationCode;

    /// <summary>How many strings the current table holds.</summary>
    public int Count => stringList.Count;

    /// <summary>The current table, entries as stored (line breaks still written as backslash and n).</summary>
    public IReadOnlyList<string> Strings => stringList;

    /// <summary>Finds or creates the manager, then starts it.</summary>
    public static void Init()
    {
        if (!HasManager)
        {
            LangManager? found = FindObjectOfType<LangManager>(includeInactive: true);
            s_Manager = found is { IsDestroyed: false } ? found : new GameObject(nameof(LangManager)).AddComponent<LangManager>();
        }
        Manager.Startup();
    }

    /// <summary>A running manager: the one there is, else a new one started now.</summary>
    public static LangManager Current
    {
        get
        {
            if (!HasManager) Init();
            return Manager;
        }
    }

    protected override void Awake() => Init();

    /// <summary>First call: set-up and load; later calls only clear the listeners.</summary>
    public void Startup()
    {
        if (m_bInit)
        {
            LangChangeList.Clear();
            return;
        }
        m_bInit = true;
        DontDestroyOnLoad(this);
        Enabled = false;

        if (RunNationCode is { } run)
            m_NationCode = run;
        else if (Prefs.HasKey(LangKey))
            m_NationCode = (eNATIONCODE)Prefs.GetInt(LangKey);
        else
            m_NationCode = GetSystemNationCode();
        loadString();
    }

    /// <summary>String <paramref name="index"/> of the current table, line breaks restored; "" outside the table.</summary>
    public static string GetString(int index) => Current.GetLangString(index);

    /// <inheritdoc cref="GetString(int)"/>
    public string GetLangString(int index)
    {
        if ((uint)index >= (uint)stringList.Count) return "";
        return stringList[index].Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>String <paramref name="index"/> used as a composite-format pattern, filled with <paramref name="args"/>.</summary>
    public static string Format(int index, params object[] args) => FormatPattern(GetString(index), Current.Culture, args);

    /// <summary>
    /// <paramref name="pattern"/> filled with <paramref name="args"/>; a pattern a translation broke is shown as it
    /// is (one log line), never thrown at the screen that asked.
    /// </summary>
    public static string FormatPattern(string pattern, IFormatProvider culture, params object[] args)
    {
        try
        {
            return string.Format(culture, pattern, args);
        }
        catch (FormatException)
        {
            Log.Warning($"LangManager: the pattern \"{pattern}\" does not fit {args.Length} value(s)");
            return pattern;
        }
    }

    /// <summary>
    /// Shows string <paramref name="index"/>, filled with <paramref name="value"/> as <see cref="Format"/> would, in
    /// <paramref name="label"/>: written into the label's own characters, so a counter that changes often (the combo)
    /// makes no string. A broken pattern goes the way of <see cref="Format"/>.
    /// </summary>
    public static void FormatInto(UiLabel label, int index, int value)
    {
        LangManager lang = Current;
        if (lang.PatternOf(index) is not { } pattern || !label.SetFormatted(lang.Culture, pattern, value))
            label.Text = Format(index, value);
    }

    private CompositeFormat? PatternOf(int index)
    {
        if (m_Patterns.TryGetValue(index, out CompositeFormat? pattern)) return pattern;
        try
        {
            pattern = CompositeFormat.Parse(GetLangString(index));
            if (pattern.MinimumArgumentCount > 1) pattern = null;
        }
        catch (FormatException)
        {
            pattern = null;
        }
        m_Patterns[index] = pattern;
        return pattern;
    }

    public eNATIONCODE GetGameNationCode() => Current.m_NationCode;

    /// <summary>The nation code of the user's interface language (<see cref="NationCodeOfLocale"/>).</summary>
    public static eNATIONCODE GetSystemNationCode() => NationCodeOfLocale(SystemLocale());

    /// <summary>Where the system's locale name comes from; a test puts its own in.</summary>
    internal static Func<string> SystemLocale = () => Device.UiLocaleName;

    /// <summary>Whether <paramref name="newcode"/> has a string file of its own.</summary>
    public bool CanChangeNationCode(eNATIONCODE newcode) => TextResources.Exists(GetNationFile(newcode));

    /// <summary>Switches to <paramref name="newcode"/>, stores it as the choice for later runs and tells the listeners.</summary>
    public void ChangeNationCode(eNATIONCODE newcode)
    {
        if (newcode == m_NationCode) return;
        m_NationCode = newcode;
        Prefs.SetInt(LangKey, (int)newcode);
        Prefs.Save();
        loadString();
        RunLangChangeEvent();
    }

    /// <summary>Reloads the table for the current nation code, falling back to English when its file is missing.</summary>
    public void loadString()
    {
        stringList.Clear();
        m_Patterns.Clear();
        byte[]? bytes = TextResources.Load(GetNationFile(m_NationCode)) ?? TextResources.Load(GetNationFile(eNATIONCODE.EN));
        if (bytes == null)
        {
            Log.Warning($"LangManager: no string file for {m_NationCode} and none for {eNATIONCODE.EN}");
            return;
        }
        ReadTable(bytes, stringList);
        LangFonts.Apply(m_NationCode, stringList);
    }

    /// <summary>Appends a language-change listener, starting the manager first if there is none.</summary>
    public static void AddLangChangeEvent(Action callback)
    {
        _ = Current;
        // A listener of a destroyed component would only find no label; dropping it keeps the old scene collectable.
        LangChangeList.RemoveAll(IsOfDestroyedObject);
        LangChangeList.Add(callback);
    }

    /// <summary>Calls every listener in registration order.</summary>
    public void RunLangChangeEvent()
    {
        LangChangeList.RemoveAll(IsOfDestroyedObject);
        // A listener may register another; those run from the next change on.
        Action[] listeners = [.. LangChangeList];
        foreach (Action listener in listeners) listener();
    }

    /// <summary>The culture whose case and number rules fit the current language.</summary>
    public CultureInfo Culture
    {
        get
        {
            // Asked for by every formatted label: looked up once per language, not by name each time.
            if (m_Culture is not { } c || c.Code != m_NationCode) m_Culture = c = (m_NationCode, CultureOf(m_NationCode));
            return c.Culture;
        }
    }

    private (eNATIONCODE Code, CultureInfo Culture)? m_Culture;

    private static bool IsOfDestroyedObject(Action a) => a.Target is SceneObject { IsDestroyed: true };

    /// <summary>Forgets the manager and its listeners (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        LangChangeList.Clear();
        RunNationCode = null;
        SystemLocale = () => Device.UiLocaleName;
        TextResources.Root = TextResources.DefaultRoot;
    }
}
