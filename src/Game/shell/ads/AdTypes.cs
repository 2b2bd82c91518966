namespace Tavori.Game;

/// <summary>What an interstitial load asks for: the devices that get test adverts.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices);

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A full-screen advert. Its events may arrive on any thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdClosed;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    string AdUnit { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    /// <summary>Drops the advert: it raises no more events.</summary>
    void Destroy();
}

/// <summary>The provider's shared rewarded-video object. Its events may arrive on any thread.</summary>
public interface IRewardVideoAd
{
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdStarted;
    event EventHandler<AdReward>? OnAdRewarded;
    event EventHandler? OnAdClosed;
    bool IsLoaded();
    void Show();
}

/// <summary>The advertising service the shell talks to.</summary>
public interface IAdProvider
{
    void Initialize(Action onInitialized);
    IInterstitialAd CreateInterstitial(string adUnit);
    IRewardVideoAd RewardVideo { get; }
}
