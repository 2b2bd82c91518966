/*
 * Runs the adverts for the game shell: AdSetUp creates the provider, AdInterReq loads an
 * interstitial and AdInterShow shows it once loaded. Closing the current interstitial requests the
 * next, while a failed load starts a wait that requests again when the internet is reachable. The
 * rewarded video is a single object whose events move RewardRet through its stages for other code
 * to read. The state is static, so it outlives a GameCtrl instance until ResetAdverts clears it.
 */
using Tavori.Engine;

namespace Tavori.Game;

// Interstitial and rewarded-video adverts. The service may raise its events on any thread: every
// handler is posted to the frame loop's thread, and the waits and retries run there too.
public partial class GameCtrl
{
    /// <summary>
    /// Compared with &gt; before a retry is scheduled, so it allows ten retries, about one second
    /// in all at AD_RESHOW_WAIT.
    /// </summary>
    public const int AD_RESHOW_MAX = 9;
    public const float AD_RESHOW_WAIT = 0.1f;
    public const float AD_INTER_RECONNECT_WAIT = 30f;
    public const float AD_REWARD_RECONNECT_WAIT = 45f;

    private static IAdProvider? mAds;
    private static AdSettings mAdSettings = AdSettings.Defaults;
    private static IInterstitialAd? mInterstitial;
    private static IRewardVideoAd? mRewardVideoAd;
    private static int mInterReShowCount;
    private static int mRewardVideoReShowCount;
    private static int mRewardRet;
    // The advert whose failed load already started its wait: one failure, one wait.
    private static IInterstitialAd? mInterFailed;

    /// <summary>Rewarded-video result: 0 nothing asked, 1 asked, 2 started, 3 rewarded, 4 closed without reward.</summary>
    public static int RewardRet
    {
        get => mRewardRet;
        set => mRewardRet = value;
    }

    public static IAdProvider? AdProvider => mAds;
    public static AdSettings AdvertSettings => mAdSettings;
    public static IInterstitialAd? Interstitial => mInterstitial;
    public static int InterReShowCount => mInterReShowCount;
    public static int RewardVideoReShowCount => mRewardVideoReShowCount;

    /// <summary>
    /// Must run before the other advert methods do anything useful: until then mAds is null and
    /// AdInterReq returns at once. It only prepares the interstitial state and requests none.
    /// </summary>
    private void AdSetUp()
    {
        AnalyticsLib.Init();
        mAdSettings = AdSettings.Load(Host.Services.Log);
        var overlay = Node.Find("HouseAd")!.Require<HouseAd>();
        // A function, not a value, so the overlay gets the scene that is current when it asks.
        overlay.AdvertisesFreeCell = () => mSceneNow != Scenes.FREECELL;
        mAds = new HouseAdProvider(Host, overlay);
        mAds.Initialize(() => { });
        mInterstitial = null;
        mInterFailed = null;
        mRewardVideoAd = mAds.RewardVideo;
        // The rewarded video is one lasting object, so its handlers are attached once here, while
        // each interstitial gets its own in AdInterReq.
        mRewardVideoAd.OnAdFailedToLoad += (s, e) => Post(() => RewardVideoFailed(s, e));
        mRewardVideoAd.OnAdStarted += (s, e) => Post(() => RewardVideoStarted(s, e));
        mRewardVideoAd.OnAdRewarded += (s, e) => Post(() => RewardVideoRewarded(s, e));
        mRewardVideoAd.OnAdClosed += (s, e) => Post(() => RewardVideoClosed(s, e));
        RewardRet = 0;
    }

    /// <summary>
    /// IsDestroyed is tested when the action runs, not when it is queued, so an event that was
    /// waiting while this object was destroyed is dropped.
    /// </summary>
    private void Post(Action action) => Host.Services.MainThread.Post(() =>
    {
        if (!IsDestroyed) action();
    });

    // ---- interstitial ----

    /// <summary>Requests a new interstitial; the previous one is destroyed first.</summary>
    public void AdInterReq()
    {
        if (mAds is null) return;
        mInterstitial?.Destroy();
        var ad = mAds.CreateInterstitial(mAdSettings.InterstitialUnit);
        // Stored before loading starts, because the handlers compare the sender with this field
        // and would take the new advert for a stale one.
        mInterstitial = ad;
        // Handlers first, so an advert that fails at once is still heard.
        ad.OnAdClosed += (s, e) => Post(() => AdInterHandleAdClosed(s, e));
        ad.OnAdFailedToLoad += (s, e) => Post(() => AdInterHandleAdReLoad(s, e));
        ad.LoadAd(new AdRequest(mAdSettings.TestDevices));
    }

    /// <summary>Shows the loaded interstitial, retrying every 0.1 s up to ten times while none is loaded.</summary>
    public void AdInterShow()
    {
        if (mInterstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
            mInterReShowCount = 0;
            return;
        }
        // The first call finds the count at 0 and schedules a retry. After ten retries have been
        // scheduled the count is 10, so the eleventh call gives up and resets it for the next
        // request to show.
        if (mInterReShowCount > AD_RESHOW_MAX)
        {
            mInterReShowCount = 0;
            return;
        }
        Invoke(AdInterShow, AD_RESHOW_WAIT);
        mInterReShowCount++;
    }

    public void AdInterHandleAdClosed(object? sender, EventArgs args)
    {
        // A late close from a replaced advert must not destroy the one now loading. A null sender
        // counts as current.
        if (!IsCurrent(sender)) return;
        AdInterReq();
    }

    public void AdInterHandleAdReLoad(object? sender, AdFailedEventArgs args)
    {
        // A repeated failure of the same advert is ignored, so only one wait runs for it. The
        // replacement is a new object and can start its own.
        if (!IsCurrent(sender) || ReferenceEquals(sender, mInterFailed)) return;
        mInterFailed = mInterstitial;
        StartRoutine(AdInterWaitConnect());
    }

    // Events of an advert that has since been replaced are stale.
    private static bool IsCurrent(object? sender) => sender is null || ReferenceEquals(sender, mInterstitial);

    /// <summary>
    /// Waits before the first check, so even with a connection the new request comes 30 seconds
    /// after the failure. While offline it checks again every 30 seconds.
    /// </summary>
    public IEnumerator<object?> AdInterWaitConnect()
    {
        while (true)
        {
            yield return Wait.Seconds(AD_INTER_RECONNECT_WAIT);
            if (Host.Services.InternetReachable())
            {
                AdInterReq();
                yield break;
            }
        }
    }

    // ---- rewarded video ----

    /// <summary>No rewarded advert unit is configured: nothing is requested.</summary>
    public void AdRewardVideoReq()
    {
    }

    /// <summary>
    /// Retries come through here too, so each attempt sets the result to 1 again, and it stays 1 if
    /// the retries run out.
    /// </summary>
    public void AdRewardShow()
    {
        RewardRet = 1;
        if (mRewardVideoAd is { } video && video.IsLoaded())
        {
            video.Show();
            mRewardVideoReShowCount = 0;
            return;
        }
        // The same limit as for the interstitial, but with a separate count, so the two can retry
        // at the same time.
        if (mRewardVideoReShowCount > AD_RESHOW_MAX)
        {
            mRewardVideoReShowCount = 0;
            return;
        }
        Invoke(AdRewardShow, AD_RESHOW_WAIT);
        mRewardVideoReShowCount++;
    }

    public void RewardVideoFailed(object? sender, AdFailedEventArgs args)
    {
        Host.Services.Log.Info("RewardVideoFailedToLoad event received with message: " + args.Message);
        StartRoutine(AdRewardVideoWaitConnect());
    }

    public IEnumerator<object?> AdRewardVideoWaitConnect()
    {
        while (true)
        {
            yield return Wait.Seconds(AD_REWARD_RECONNECT_WAIT);
            if (Host.Services.InternetReachable())
            {
                AdRewardVideoReq();
                yield break;
            }
        }
    }

    public void RewardVideoStarted(object? sender, EventArgs args)
    {
        Host.Services.Log.Info("RewardVideoStarted event received");
        RewardRet = 2;
    }

    public void RewardVideoRewarded(object? sender, AdReward reward)
    {
        Host.Services.Log.Info("RewardVideoRewarded event received");
        RewardRet = 3;
    }

    public void RewardVideoClosed(object? sender, EventArgs args)
    {
        Host.Services.Log.Info("RewardVideoClosed event received");
        // A close after the reward keeps 3, so the sequence 1, 2, 3, close ends at 3, while 1, 2,
        // close ends at 4.
        if (RewardRet != 3) RewardRet = 4;
    }

    /// <summary>
    /// A static field added to this class for adverts has to be reset here as well, or its value
    /// carries over to the next GameCtrl.
    /// </summary>
    private static void ResetAdverts()
    {
        mAds = null;
        mAdSettings = AdSettings.Defaults;
        mInterstitial = null;
        mInterFailed = null;
        mRewardVideoAd = null;
        mInterReShowCount = 0;
        mRewardVideoReShowCount = 0;
        mRewardRet = 0;
    }
}
