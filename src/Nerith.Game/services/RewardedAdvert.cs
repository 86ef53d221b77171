namespace Nerith.Game.Services;

/// <summary>What a load asks for.</summary>
public sealed record AdRequest(bool? TagForChildDirectedTreatment);

/// <summary>The reward an advert grants; the game only logs it, the generator's bonus is its own.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>
/// One rewarded advert of <see cref="AdvertNetwork"/>: loads after a short delay, then can be shown once.
/// Its six events are raised on the main loop.
/// </summary>
public sealed class RewardedAdvert
{
    readonly AdvertNetwork network;

    internal RewardedAdvert(AdvertNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public AdRequest? Request { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<AdReward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    internal float loadIn = -1f;
    bool loaded;
    bool shown;

    public bool IsLoaded() => loaded && !shown;

    public void LoadAd(AdRequest request)
    {
        Request = request;
        network.BeginLoad(this);
    }

    public void Show()
    {
        if (!IsLoaded())
        {
            OnAdFailedToShow?.Invoke(shown ? "The advert has already been shown" : "The advert is not loaded");
            return;
        }
        shown = true;
        network.Present(this);
    }

    internal void FinishLoad(string? error)
    {
        loaded = error == null;
        if (loaded) OnAdLoaded?.Invoke();
        else OnAdFailedToLoad?.Invoke(error!);
    }

    internal void RaiseOpening() => OnAdOpening?.Invoke();
    internal void RaiseFailedToShow(string error) => OnAdFailedToShow?.Invoke(error);
    internal void RaiseReward(AdReward reward) => OnUserEarnedReward?.Invoke(reward);
    internal void RaiseClosed() => OnAdClosed?.Invoke();
}
