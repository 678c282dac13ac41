/*
 * Checks rewarded videos, interstitials and banners as the game asks for them, through
 * GlobalAdManager with the house advert service behind it. Each scene sets its own loading and
 * watching times, StartAdverts gives the running facade, and time moves only as the test runs
 * frames or seconds. Rewarded answers are collected in lists, so an answer given twice fails just
 * as a wrong one does.
 */
using Brantoleum.Services;
using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Services;

[Collection("Engine")]
public sealed class AdvertisingTests
{
    [Fact]
    public void RewardedVideoReadyAtOnceAnswersTrueOnlyAfterItWasWatched()
    {
        using var s = new ServicesScene(new HouseAdSettings { ReadySeconds = 0f, VideoSeconds = 2f });
        GlobalAdManager ads = s.StartAdverts();
        var answers = new List<bool>();

        Assert.True(ads.ShowRewardedVideo(answers.Add));
        s.Game.Frames(2);
        Assert.True(s.Service.IsFullscreenShowing);
        Assert.Equal(0f, Time.TimeScale); // the game stands still behind the advert
        // About 1.5 of the 2 seconds, so no answer yet; the next 0.6 passes the end. The video
        // runs on although the time scale is 0, so its length cannot be counted in scaled time.
        s.Game.Seconds(1.5f);
        Assert.Empty(answers);
        s.Game.Seconds(0.6f);
        Assert.Equal([true], answers);
        Assert.False(s.Service.IsFullscreenShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false)] // the skip button
    [InlineData(true)]  // the back key
    public void SkippedRewardedVideoAnswersFalse(bool escape)
    {
        using var s = new ServicesScene(new HouseAdSettings { ReadySeconds = 0f, VideoSeconds = 5f });
        // The escape case needs the back-key manager running.
        BackKeyScript.Init();
        GlobalAdManager ads = s.StartAdverts();
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        s.Game.Frames(2);

        // Both ways out must give a single false and set time going again. The key needs a frame
        // to be delivered, while the click acts at once.
        if (escape)
        {
            s.Game.Backend.PressKey(Key.Escape);
            s.Game.Frames(1);
        }
        else
        {
            s.Service.Screens.CloseButton.Click();
        }
        Assert.Equal([false], answers);
        Assert.False(s.Service.IsFullscreenShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// True from ShowRewardedVideo means only that the request was taken; the outcome comes through
    /// the callback. The checks at 2.6 and 2.9 seconds bracket the wait of about 2.75.
    /// </summary>
    [Theory]
    [InlineData(1f)] // playing
    [InlineData(0f)] // a panel has paused the game: the wait runs on real time
    public void NoVideoReadyAnswersFalseAfterAboutTwoAndThreeQuarterSeconds(float timeScale)
    {
        using var s = new ServicesScene(new HouseAdSettings { Enabled = false });
        GlobalAdManager ads = s.StartAdverts();
        Time.TimeScale = timeScale;
        var answers = new List<bool>();

        Assert.True(ads.ShowRewardedVideo(answers.Add));
        s.Game.Seconds(2.6f);
        Assert.Empty(answers);
        s.Game.Seconds(0.3f);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// Both requests come before any frame runs. The first callback is dropped without an answer,
    /// not even false, so a caller that is replaced must not wait for one.
    /// </summary>
    [Fact]
    public void SecondRewardedRequestReplacesTheFirstCallback()
    {
        using var s = new ServicesScene(new HouseAdSettings { ReadySeconds = 0f, VideoSeconds = 1f });
        GlobalAdManager ads = s.StartAdverts();
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewardedVideo(first.Add);
        ads.ShowRewardedVideo(second.Add);
        s.Game.Seconds(2f);
        Assert.Empty(first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void InterstitialNotForcedWithAdvertsOffIsRefusedAndKeepsNoCallback()
    {
        using var s = new ServicesScene();
        GlobalAdManager ads = s.StartAdverts();
        DisplayAdsMgr.UseAD = false;
        // A real callback is passed, so the null check below shows that the refused request stored
        // nothing.
        Assert.False(ads.ShowInterstitial(false, () => { }));
        Assert.Null(DisplayAdsMgr.Manager.RewardedInterstitialFinished);
    }

    /// <summary>
    /// A false result here does not mean the callback is dead: a forced request leaves it waiting,
    /// and it runs when a later interstitial closes. Callers must be ready for that late call.
    /// </summary>
    [Fact]
    public void ForcedInterstitialWithNoneLoadedKeepsItsCallbackForTheNextOneThatCloses()
    {
        using var s = new ServicesScene(new HouseAdSettings { ReadySeconds = 1f });
        GlobalAdManager ads = s.StartAdverts();
        int closed = 0;

        Assert.False(ads.IsReadyInterstitial());
        Assert.False(ads.ShowInterstitial(true, () => closed++));
        Assert.NotNull(DisplayAdsMgr.Manager.RewardedInterstitialFinished);
        // Passes the one-second loading time.
        s.Game.Seconds(1.2f);
        Assert.True(ads.IsReadyInterstitial());

        // The next interstitial that shows and closes, whoever showed it, answers the kept callback.
        s.Service.ShowInterstitial(DisplayAdsMgr.Manager.OnInterstitialClosed);
        Assert.True(s.Service.IsFullscreenShowing);
        // Showing is not enough; the callback waits for the close.
        Assert.Equal(0, closed);
        s.Service.Screens.CloseButton.Click();
        Assert.Equal(1, closed);
        Assert.False(ads.IsReadyInterstitial()); // the next one is loading
        s.Game.Seconds(1.2f);
        Assert.True(ads.IsReadyInterstitial());
    }

    [Fact]
    public void BannerAskedForTwiceIsMadeOnceAndOneHiddenBeforeItLoadedStaysHidden()
    {
        using var s = new ServicesScene(new HouseAdSettings { ReadySeconds = 1f });
        GlobalAdManager ads = s.StartAdverts();
        // Counted from here because starting the adverts may already have made the banner. The
        // first ShowBanner may therefore add one or none, but the second must add none.
        int made = DisplayAdsMgr.Manager.BannersCreated;
        ads.ShowBanner();
        int afterFirst = DisplayAdsMgr.Manager.BannersCreated;
        ads.ShowBanner();
        Assert.Equal(afterFirst, DisplayAdsMgr.Manager.BannersCreated);
        Assert.InRange(afterFirst - made, 0, 1);

        // Hidden while still loading. After 1.5 seconds it has loaded, yet it must neither appear
        // nor take up any inset.
        ads.HideBanner();
        s.Game.Seconds(1.5f);
        Assert.True(DisplayAdsMgr.Manager.IsBannerLoaded);
        Assert.False(s.Service.IsBannerShowing);
        Assert.Equal(0f, GlobalAdManager.BannerInset);

        // Already loaded, so it shows within a frame, and the inset becomes positive.
        ads.ShowBanner();
        s.Game.Frames(1);
        Assert.True(s.Service.IsBannerShowing);
        Assert.True(GlobalAdManager.BannerInset > 0);
    }

    [Fact]
    public void RequestsBeforeTheFacadeStartedAreRefused()
    {
        using var s = new ServicesScene();
        Assert.False(GlobalAdManager.HasManager);
        // Added by hand without StartAdverts, so the component exists but was never started. Its
        // requests must answer false, not throw.
        var ads = new GameObject("GlobalAdManager").AddComponent<GlobalAdManager>();
        Assert.False(ads.ShowRewardedVideo(_ => { }));
        Assert.False(ads.ShowInterstitial(true, null));
        Assert.False(ads.IsReadyInterstitial());
    }

    [Fact]
    public void EnvironmentSettingsAreReadAndBadValuesIgnored()
    {
        var env = new Dictionary<string, string>
        {
            ["BRANTOLEUM_ADS"] = "off", ["BRANTOLEUM_AD_READY_SECONDS"] = "0.25",
            ["BRANTOLEUM_AD_FILL_RATE"] = "7", ["BRANTOLEUM_AD_VIDEO_SECONDS"] = "NaN",
        };
        // The lookup is passed in, so the real environment plays no part. "off" and 0.25 are
        // taken; comparing the whole object also shows that the refused 7 and NaN left the
        // defaults in place.
        HouseAdSettings s = HouseAdSettings.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal(new HouseAdSettings { Enabled = false, ReadySeconds = 0.25f }, s);
    }
}
