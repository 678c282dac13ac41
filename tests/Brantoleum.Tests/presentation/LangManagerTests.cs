/*
 * Checks LangManager against string files written to a temporary folder, which the constructor
 * fills and Dispose deletes. A test first sets up what decides the language, such as a stored
 * preference, RunNationCode or a missing file, and then calls Start, which sets the system locale
 * and runs Init. Lookups, language changes and label components are then checked against the
 * loaded table. The manager, the text root and the preferences are reached through static members,
 * so setup has to come before Start, and Dispose resets the manager.
 */
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Tests.Presentation;

/// <summary>The manager's choice of language, its lookups, its listeners and the text components, on small string files.</summary>
[Collection("Engine")]
public sealed class LangManagerTests : IDisposable
{
    private readonly HeadlessGame m_Game = new();
    private readonly string m_Root = Directory.CreateTempSubdirectory("lang-").FullName;

    public LangManagerTests()
    {
        TextResources.Root = m_Root;
        // A string's index is its line number from zero, so "Hello" is 0 and "istanbul" is 4. The
        // doubled backslash puts a backslash and an n into the file, not a line break, which keeps
        // "first\nsecond" a single entry at index 3.
        Write("str_en", "Hello\nRanking\nLevel {0}\nfirst\\nsecond\nistanbul");
        Write("str_de", "Hallo\nRangliste\nLevel {0}\nerste\\nzweite\nistanbul");
        Write("str_tr", "Merhaba\nSıralama\nSeviye {0}\nbir\\niki\nistanbul");
        Write("str_ko", "안녕하세요\n랭킹\n레벨 {0}\n하나\\n둘\n이스탄불");
    }

    public void Dispose()
    {
        m_Game.Dispose();
        LangManager.Reset();
        Directory.Delete(m_Root, recursive: true);
    }

    /// <summary>
    /// Writing a name again replaces the file, which the pattern test uses to swap in its own
    /// tables before Start.
    /// </summary>
    private void Write(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "lang"));
        File.WriteAllText(Path.Combine(m_Root, "lang", name + TextResources.Extension), text);
    }

    /// <summary>
    /// The locale has to be in place before Init, which makes the choice of language. English is
    /// the default, so tests that store nothing begin with the English table.
    /// </summary>
    private LangManager Start(string systemLocale = "en-US")
    {
        LangManager.SystemLocale = () => systemLocale;
        LangManager.Init();
        return LangManager.Manager;
    }

    [Fact]
    public void StoredChoiceBeatsTheSystemLanguage()
    {
        // The stored code and the locale disagree on purpose, so the result shows which of them
        // wins.
        Prefs.SetInt(LangManager.LangKey, (int)eNATIONCODE.DE);
        LangManager m = Start("ko-KR");
        Assert.Equal(eNATIONCODE.DE, m.NationCode);
        Assert.Equal("Hallo", LangManager.GetString(0));
    }

    [Fact]
    public void SystemLanguagePicksTheTableWhenNothingIsStoredAndIsNotStored()
    {
        // The locale is in the POSIX form, with an underscore and an encoding suffix, and must
        // still lead to Korean.
        LangManager m = Start("ko_KR.UTF-8");
        Assert.Equal(eNATIONCODE.KO, m.NationCode);
        Assert.Equal("랭킹", LangManager.GetString(1));
        Assert.False(Prefs.HasKey(LangManager.LangKey));
    }

    [Theory]
    [InlineData(eNATIONCODE.GB)] // "lang/str" is missing here
    [InlineData(eNATIONCODE.JP)] // no Japanese file here
    [InlineData((eNATIONCODE)(-7))]
    public void MissingFileFallsBackToEnglishAndKeepsTheCode(eNATIONCODE code)
    {
        // The code may lie outside the enum, as -7 does. NationCode therefore tells which language
        // was chosen, not which table was loaded.
        Prefs.SetInt(LangManager.LangKey, (int)code);
        LangManager m = Start();
        Assert.Equal(code, m.NationCode);
        Assert.Equal("Hello", LangManager.GetString(0));
    }

    [Fact]
    public void WithoutAnyFileEveryLookupIsEmpty()
    {
        // English is the fallback, so its file has to go as well; Japanese has none to begin with,
        // which leaves a table of zero entries.
        File.Delete(Path.Combine(m_Root, "lang", "str_en.txt"));
        Prefs.SetInt(LangManager.LangKey, (int)eNATIONCODE.JP);
        LangManager m = Start();
        Assert.Equal(0, m.Count);
        Assert.Equal("", LangManager.GetString(0));
    }

    [Fact]
    public void LookupRestoresLineBreaksAndAnswersEmptyOutsideTheTable()
    {
        LangManager m = Start();
        Assert.Equal("first\nsecond", LangManager.GetString(3));
        // Strings keeps the raw line from the file; the line break is restored by GetString.
        Assert.Equal("first\\nsecond", m.Strings[3]);
        Assert.Equal("", LangManager.GetString(-1));
        Assert.Equal("", LangManager.GetString(m.Count));
        Assert.Equal("", LangManager.GetString(int.MinValue));
    }

    [Fact]
    public void ChangeStoresTheCodeAndCallsListenersInOrder()
    {
        LangManager m = Start();
        var calls = new List<string>();
        // Reading a string inside the listener shows that the new table is already loaded when
        // listeners are called.
        LangManager.AddLangChangeEvent(() => calls.Add("first:" + LangManager.GetString(0)));
        LangManager.AddLangChangeEvent(() => calls.Add("second"));
        LangManager.AddLangChangeEvent(() => calls.Add("third"));

        m.ChangeNationCode(eNATIONCODE.KO);

        Assert.Equal(["first:안녕하세요", "second", "third"], calls);
        // The default of -1 keeps a missing entry from passing for a stored code.
        Assert.Equal((int)eNATIONCODE.KO, Prefs.GetInt(LangManager.LangKey, -1));
    }

    [Fact]
    public void PatternWrittenIntoALabelReadsAsTheFormattedStringInEveryLanguage()
    {
        // Numbers grouped by the language's culture, a line break, and a pattern a translation broke.
        Write("str_en", "{0:N0} points\n{0}\\n Combos\n{1} broken");
        Write("str_de", "{0:N0} Punkte\n{0}\\n Kombos\n{1} kaputt");
        LangManager m = Start();
        var label = new UiLabel();
        // The first round changes nothing, since Start already chose English; the second loads
        // German. Entry 2 asks for an argument {1} that isn't given, and there the label only has
        // to match whatever Format returns.
        foreach (eNATIONCODE code in (eNATIONCODE[])[eNATIONCODE.EN, eNATIONCODE.DE])
        {
            m.ChangeNationCode(code);
            for (int index = 0; index < 3; index++)
            {
                LangManager.FormatInto(label, index, 1234567);
                Assert.Equal(LangManager.Format(index, 1234567), label.Text);
            }
        }
        // German is still current after the loop, hence the dots between the groups of digits.
        Assert.Equal("1.234.567 Punkte", LangManager.Format(0, 1234567));
    }

    [Fact]
    public void ChangeToTheCurrentCodeDoesNothing()
    {
        LangManager m = Start();
        int calls = 0;
        LangManager.AddLangChangeEvent(() => calls++);
        // English came from the system locale and was never stored, so the missing key shows that
        // the call wrote nothing either.
        m.ChangeNationCode(eNATIONCODE.EN);
        Assert.Equal(0, calls);
        Assert.False(Prefs.HasKey(LangManager.LangKey));
    }

    [Fact]
    public void CommandLineCodeIsUsedForTheRunOnly()
    {
        Prefs.SetInt(LangManager.LangKey, (int)eNATIONCODE.DE);
        // It is set before Start so that Init sees both codes; the stored German must lose for
        // this run and still be there afterwards.
        LangManager.RunNationCode = eNATIONCODE.TR;
        LangManager m = Start();
        Assert.Equal(eNATIONCODE.TR, m.NationCode);
        Assert.Equal((int)eNATIONCODE.DE, Prefs.GetInt(LangManager.LangKey));
    }

    [Fact]
    public void LabelsFollowALanguageChangeAtOnce()
    {
        LangManager m = Start();
        UiLabel plain = NewLabel(out GameObject a);
        a.AddComponent(new GlobalTextScriptLabel { TextID = 1 });
        UiLabel text = NewLabel(out GameObject b);
        b.AddComponent(new GlobalTextScriptText { TextID = 1, useUpper = true });
        // The labels get their first text within this frame. No frame is stepped after the
        // language change below, so the new text must come from the change itself.
        m_Game.Frames(1);
        Assert.Equal("Ranking", plain.Text);
        Assert.Equal("RANKING", text.Text);

        m.ChangeNationCode(eNATIONCODE.KO);
        Assert.Equal("랭킹", plain.Text);
        // Hangul has no upper case, so the component with useUpper shows the same text as the
        // plain one.
        Assert.Equal("랭킹", text.Text);
    }

    [Fact]
    public void CaseOptionsUpperWinsAndFollowTheLanguagesRules()
    {
        Prefs.SetInt(LangManager.LangKey, (int)eNATIONCODE.TR);
        Start();
        UiLabel both = NewLabel(out GameObject a);
        a.AddComponent(new GlobalTextScriptLabel { TextID = 4, useUpper = true, useLower = true });
        m_Game.Frames(1);
        // Turkish rules: a dotted i goes to a dotted capital.
        Assert.Equal("İSTANBUL", both.Text);
    }

    [Fact]
    public void PatternLabelShowsThePatternUntilItGetsItsNumber()
    {
        Start();
        UiLabel label = NewLabel(out GameObject a);
        var custom = a.AddComponent(new CustomGlobalTextScriptLabel { TextID = 2 });
        m_Game.Frames(1);
        Assert.Equal("Level {0}", label.Text);
        custom.SetData(7);
        Assert.Equal("Level 7", label.Text);

        // The number isn't passed again: the component has to keep the 7 and put it into the
        // Korean pattern.
        LangManager.Manager.ChangeNationCode(eNATIONCODE.KO);
        Assert.Equal("레벨 7", label.Text);
    }

    [Fact]
    public void AComponentWithoutTextOrLabelDoesNothing()
    {
        Start();
        UiLabel label = NewLabel(out GameObject a);
        label.Text = "kept";
        // With no TextID set, the frame leaves the label alone, but SetData writes the lookup's
        // empty result over it.
        var custom = a.AddComponent(new CustomGlobalTextScriptLabel());
        new GameObject("bare").AddComponent(new GlobalTextScriptLabel { TextID = 0 });
        m_Game.Frames(1);
        Assert.Equal("kept", label.Text);
        custom.SetData(3);
        Assert.Equal("", label.Text);
        // Nothing is asserted after this call; it passes when the component on the object without
        // a label gets through the change without throwing.
        LangManager.Manager.ChangeNationCode(eNATIONCODE.DE);
    }

    [Fact]
    public void ListenersOfDestroyedComponentsAreDropped()
    {
        LangManager m = Start();
        UiLabel label = NewLabel(out GameObject a);
        a.AddComponent(new GlobalTextScriptLabel { TextID = 0 });
        m_Game.Frames(1);
        SceneObject.Destroy(a);
        m_Game.Frames(1);
        m.ChangeNationCode(eNATIONCODE.KO);
        // The test still holds the label after its object is destroyed, so an old listener would
        // show itself by writing Korean here.
        Assert.Equal("Hello", label.Text);
    }

    private static UiLabel NewLabel(out GameObject go)
    {
        go = new GameObject("Label");
        return go.AddComponent(new UiLabel());
    }
}
