using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Services;

namespace Brantoleum.Tests.Progress;

/// <summary>
/// A headless title scene over an empty in-memory preferences store. Put entries into the store first, then
/// <see cref="Start"/> creates and loads the profile as the start-up sequence does and makes a mode current.
/// </summary>
internal sealed class ProfileScene : IDisposable
{
    public ProfileScene()
    {
        Prefs.Reset();
        resetStatics();
        Game = new HeadlessGame();
        Game.Load("TitleScene", () => { });
    }

    public HeadlessGame Game { get; }

    public UserInfo Start(GameMode mode = GameMode.none)
    {
        UserInfo.Init();
        GameDefine.CurrentGameMode = mode;
        return UserInfo.Manager!;
    }

    public void Dispose()
    {
        Game.Dispose();
        resetStatics();
        Prefs.Reset();
    }

    private static void resetStatics()
    {
        GameDefine.ResetFlags();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        VeltoDefine.Reset();
        RealTimeRankManager.IsSetAccountName = false;
        RealTimeRankManager.userRank = 0;
    }
}
