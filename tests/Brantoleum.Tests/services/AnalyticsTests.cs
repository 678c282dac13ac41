/*
 * Checks how the analytics component counts launches, days played, foreground seconds and rewarded
 * views in the preference store, and what it appends to the event log. Tests build a
 * ServicesScene, whose settable clock and headless frames stand in for real time, then usually
 * call Launch to create the component over the stored values. Event tests first point the store at
 * a temporary folder, because the log is written beside it and waits for consent. The scene's
 * constructor resets the store, so that store must be opened after the scene exists.
 */
using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Services;

namespace Brantoleum.Tests.Services;

/// <summary>
/// Prefs, the wall clock and the analytics component are process-wide statics; sharing one xUnit
/// collection keeps these tests from running in parallel with others that use them.
/// </summary>
[Collection("Engine")]
public sealed class AnalyticsTests
{
    [Fact]
    public void FirstLaunchCountsOneAndRecordsTheDayWithoutCountingIt()
    {
        using var s = new ServicesScene();
        VeltoAnalytics a = s.Launch();
        // The default of -1 separates a missing key from a stored count.
        Assert.Equal(1, SmartPrefs.GetInt(VeltoAnalytics.PlayCountKey, -1));
        Assert.False(Prefs.HasKey(VeltoAnalytics.PlayDayCountKey));
        Assert.Equal(s.Now.Date.ToString(CultureInfo.CurrentCulture), SmartPrefs.GetString(VeltoAnalytics.DailyKey, ""));
        Assert.Equal(0, a.TotalPlayDayCount);
    }

    [Fact]
    public void ALaterDayCountsOnceAndAClockSetBackCountsNone()
    {
        using var s = new ServicesScene();
        s.Launch();
        // This is 00:30 on 15 March, under ten hours after the first launch, so the calendar date
        // decides and not 24 elapsed hours.
        s.Now = s.Now.AddDays(1).Date.AddHours(0.5);
        Assert.Equal(1, s.Launch().TotalPlayDayCount);
        s.Now = s.Now.AddHours(20);
        Assert.Equal(1, s.Launch().TotalPlayDayCount); // the same day again
        // Goes from 15 to 10 March: the launch is still counted, the day is not, yet the stored
        // date follows the clock back.
        s.Now = s.Now.AddDays(-5);
        VeltoAnalytics back = s.Launch();
        Assert.Equal(1, back.TotalPlayDayCount);
        Assert.Equal(4, back.TotalPlayCount);
        Assert.Equal(s.Now.Date.ToString(CultureInfo.CurrentCulture), SmartPrefs.GetString(VeltoAnalytics.DailyKey, ""));
    }

    [Fact]
    public void UnreadableDayRecordCountsNoDayAndIsReplacedByToday()
    {
        using var s = new ServicesScene();
        SmartPrefs.SetString(VeltoAnalytics.DailyKey, "the ides of March");
        VeltoAnalytics a = s.Launch();
        Assert.Equal(0, a.TotalPlayDayCount);
        Assert.Equal(s.Now.Date.ToString(CultureInfo.CurrentCulture), SmartPrefs.GetString(VeltoAnalytics.DailyKey, ""));
    }

    [Fact]
    public void PlayTimeCountsWholeSecondsInTheForegroundAndANegativeStepWhenTheClockGoesBack()
    {
        using var s = new ServicesScene();
        s.Launch();
        s.Now = s.Now.AddSeconds(90.7);
        s.Game.Backend.InBackground = true;
        // The background flag takes effect when a frame runs; the 90.7 seconds are then stored as
        // 90.
        s.Game.Frames(1);
        Assert.Equal(90, SmartPrefs.GetInt(VeltoAnalytics.PlayTimeKey, -1));

        s.Now = s.Now.AddMinutes(30); // away: not counted
        s.Game.Backend.InBackground = false;
        s.Game.Frames(1);
        s.Now = s.Now.AddSeconds(10);
        s.Game.Backend.InBackground = true;
        s.Game.Frames(1);
        Assert.Equal(100, SmartPrefs.GetInt(VeltoAnalytics.PlayTimeKey, -1));

        s.Game.Backend.InBackground = false;
        s.Game.Frames(1);
        s.Now = s.Now.AddSeconds(-40);
        // Read while still in the foreground, so the total is the stored 100 plus the running
        // stretch of -40.
        Assert.Equal(60, VeltoAnalytics.Manager.GetTotalPlayTimeSec());
    }

    [Fact]
    public void RewardedViewIsCountedBeforeItsEventIsWritten()
    {
        // Declared before the scene so that it is disposed after it, when the store has been reset
        // and the folder can go.
        using var dir = new TempFolder();
        using var s = new ServicesScene();
        OpenAgreed(dir.Path);
        s.Launch();

        VeltoAnalytics.RewardADView("upgrade");
        Assert.Equal(1, SmartPrefs.GetInt(VeltoAnalytics.ViewAdCountKey, 0));
        VeltoAnalytics.LevelUp("7");
        VeltoAnalytics.StageComplete("3");

        string[] lines = File.ReadAllLines(Path.Combine(dir.Path, AnalyticsLog.FileName));
        Assert.Equal(6, lines.Length); // each event to both sinks
        Assert.Contains(lines, l => l.Contains("\"sink\":\"service\"") && l.Contains("\"event\":\"RewardAD\"") && l.Contains("\"upgrade\":\"upgrade\"") && l.Contains("\"timed\":true"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"LevelUp\"") && l.Contains("\"level\":\"7\""));
        Assert.Contains(lines, l => l.Contains("\"sink\":\"service\"") && l.Contains("\"event\":\"StageComplete\"") && l.Contains("\"level\":\"3\"") && !l.Contains("timed"));
    }

    [Fact]
    public void EventsWaitForConsentAndTheFileIsMovedAsideWhenFull()
    {
        using var dir = new TempFolder();
        using var s = new ServicesScene();
        Prefs.Open(Path.Combine(dir.Path, "prefs.json"));
        s.Launch();
        string path = Path.Combine(dir.Path, AnalyticsLog.FileName);

        VeltoAnalytics.LevelUp("5");
        Assert.False(File.Exists(path)); // no consent yet: nothing recorded

        Prefs.SetInt(Brantoleum.Screens.AgreePanel.AgreeKey, 1);
        // Ten events to two sinks make twenty lines, enough to pass 600 bytes and force a move to
        // the ".1" file.
        AnalyticsLog.MaxBytes = 600;
        for (int i = 0; i < 10; i++) VeltoAnalytics.LevelUp(i.ToString(CultureInfo.InvariantCulture));
        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 600);
    }

    [Fact]
    public void AnEventAllocatesNothingOnceWrittenAndFollowsTheStoreToANewFolder()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        using var s = new ServicesScene();
        OpenAgreed(first.Path);
        s.Launch();

        // The first event bears the one-time cost of setting up the log, so only the next two are
        // measured.
        VeltoAnalytics.StageComplete("2");
        long before = GC.GetAllocatedBytesForCurrentThread();
        VeltoAnalytics.StageComplete("3");
        VeltoAnalytics.LevelUp("7");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Consent lives in the store, so the new one needs its own; the component is not
        // relaunched.
        OpenAgreed(second.Path);
        VeltoAnalytics.StageComplete("4");
        // Three events were written here before the switch, two lines each.
        Assert.Equal(6, File.ReadAllLines(Path.Combine(first.Path, AnalyticsLog.FileName)).Length);
        string[] moved = File.ReadAllLines(Path.Combine(second.Path, AnalyticsLog.FileName));
        Assert.Equal(2, moved.Length);
        Assert.All(moved, l => Assert.Contains("\"4\"", l));
    }

    // A store in the folder whose player has agreed to the terms, so events are written beside it.
    private static void OpenAgreed(string folder)
    {
        Prefs.Open(Path.Combine(folder, "prefs.json"));
        Prefs.SetInt(Brantoleum.Screens.AgreePanel.AgreeKey, 1);
    }

    [Fact]
    public void ReportsBeforeTheComponentExistsDoNothing()
    {
        using var s = new ServicesScene();
        Assert.False(VeltoAnalytics.IsInit());
        VeltoAnalytics.LevelUp("5");
        VeltoAnalytics.StageComplete("2");
        VeltoAnalytics.RewardADView("quake");
        Assert.False(Prefs.HasKey(VeltoAnalytics.ViewAdCountKey));
    }

    [Fact]
    public void MissingApiKeyStillCounts()
    {
        using var s = new ServicesScene();
        // Repeats the steps of Launch by hand, so the key can be changed between the reset and the
        // component's creation.
        VeltoAnalytics.Reset();
        VeltoAnalytics.ANALYTICS_API_KEY = "";
        new GameObject("VeltoManager").AddComponent<VeltoAnalytics>();
        s.Game.Frames(1);
        Assert.True(VeltoAnalytics.IsInit());
        Assert.Equal(1, SmartPrefs.GetInt(VeltoAnalytics.PlayCountKey, 0));
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("brantoleum-analytics-").FullName;

        /// <summary>
        /// Recursive because the store and log files may still be inside, and a plain delete throws
        /// on a folder that is not empty.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
