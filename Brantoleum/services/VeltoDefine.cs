using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Services;

/// <summary>Brings up the shared device services once per process: the screen kept awake, the device profile, the language.</summary>
public static class VeltoDefine
{
    private static bool m_bInit;

    /// <summary>Once per process: the screen never sleeps, the device profile, then the language and its string table.</summary>
    public static void Init()
    {
        if (m_bInit) return;
        m_bInit = true;
        ScreenSaver.NeverSleep();
        VeltoManager.Init();
        LangManager.Init();
    }

    /// <summary>Forgets the start-up (a new engine in a test).</summary>
    internal static void Reset()
    {
        m_bInit = false;
        VeltoManager.Reset();
        VeltoAnalytics.Reset();
    }
}
