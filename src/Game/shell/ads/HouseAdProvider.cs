using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The local advertising service: an interstitial loads after a short wait when the network is
/// reachable and, shown, covers the screen with a house advert until the player closes it. No
/// rewarded video ever loads.
/// </summary>
public sealed class HouseAdProvider : IAdProvider
{
    private readonly Host _host;
    private readonly HouseAd _overlay;
    private readonly HouseRewardVideo _reward = new();

    public HouseAdProvider(Host host, HouseAd overlay)
    {
        _host = host;
        _overlay = overlay;
    }

    /// <summary>Seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.5f;
    /// <summary>When set, loads fail even with the network up (no fill).</summary>
    public bool NoFill { get; set; }

    public int LoadCount { get; private set; }
    public AdRequest? LastRequest { get; private set; }
    public HouseAd Overlay => _overlay;

    public void Initialize(Action onInitialized) => onInitialized();

    public IInterstitialAd CreateInterstitial(string adUnit)
    {
        // Not kept here: one is made for each advert shown, a long session makes hundreds.
        return new HouseInterstitial(this, adUnit);
    }

    public IRewardVideoAd RewardVideo => _reward;
    public HouseRewardVideo HouseReward => _reward;

    internal void Load(HouseInterstitial ad, AdRequest request)
    {
        LoadCount++;
        LastRequest = request;
        _host.Delay(LoadSeconds, () =>
        {
            if (ad.State != HouseInterstitial.AdState.Loading) return;
            if (_host.Services.InternetReachable() && !NoFill) ad.State = HouseInterstitial.AdState.Loaded;
            else ad.Fail(NoFill ? "No fill" : "Network unreachable");
        });
    }

    internal void Show(HouseInterstitial ad) => _overlay.Show(ad.Close);
}

public sealed class HouseInterstitial : IInterstitialAd
{
    public enum AdState { New, Loading, Loaded, Failed, Showing, Closed, Destroyed }

    private readonly HouseAdProvider _provider;

    internal HouseInterstitial(HouseAdProvider provider, string adUnit)
    {
        _provider = provider;
        AdUnit = adUnit;
    }

    public event EventHandler? OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public string AdUnit { get; }
    public AdState State { get; internal set; } = AdState.New;

    public void LoadAd(AdRequest request)
    {
        if (State == AdState.Destroyed) return;
        State = AdState.Loading;
        _provider.Load(this, request);
    }

    public bool IsLoaded() => State == AdState.Loaded;

    public void Show()
    {
        if (State != AdState.Loaded) return;
        State = AdState.Showing;
        _provider.Show(this);
    }

    public void Destroy()
    {
        State = AdState.Destroyed;
        OnAdClosed = null;
        OnAdFailedToLoad = null;
    }

    internal void Fail(string message)
    {
        State = AdState.Failed;
        OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    }

    internal void Close()
    {
        if (State != AdState.Showing) return;
        State = AdState.Closed;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>The rewarded video of the local service: never loaded. The raise methods stand for the service's callbacks.</summary>
public sealed class HouseRewardVideo : IRewardVideoAd
{
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdStarted;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => false;
    public void Show() { }

    public void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    public void RaiseStarted() => OnAdStarted?.Invoke(this, EventArgs.Empty);
    public void RaiseRewarded(AdReward reward) => OnAdRewarded?.Invoke(this, reward);
    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
