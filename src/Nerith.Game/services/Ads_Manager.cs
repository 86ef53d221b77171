using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.World;

namespace Nerith.Game.Services;

/// <summary>
/// Keeps one rewarded advert loaded for the generator's menu, shows it on request, reports every step
/// and hands the reward to the generator: its next conversion doubles. A failed load is tried again
/// after a pause that doubles each time; the reward of an advert is granted once, whichever of its
/// "reward earned" and "closed" comes first.
/// </summary>
public sealed class Ads_Manager : Behaviour
{
    const float FirstRetry = 2f;
    const float LastRetry = 60f;

    public RewardedAdvert? rewardedAd;
    public EnergyGeneratorManager? energyGenerator;
    /// <summary>The unit every request uses, on every platform.</summary>
    public string idAd_Android = "nerith-generator-rewarded";
    public string idAd_IOS = "nerith-generator-rewarded-ios";
    public string idAd_Test = "nerith-test-rewarded";
    public string testDeviceId = "";

    public AdvertNetwork network = new();

    float retryIn = -1f;
    float nextRetry = FirstRetry;

    protected override void Start()
    {
        energyGenerator?.SetAdvertReady(false);
        // Inside the editor, and for a player who turned adverts off, nothing starts.
        if (Runtime.DevMode || !ServiceSettings.Adverts(Runtime.Prefs)) return;
        network.SetAppPauseOnShow(true);
        network.SetRequestConfiguration(null);
        MainLoopQueue loop = Runtime.MainLoop;
        network.Initialize(Runtime, () => loop.Post(Initialised));
    }

    void Initialised()
    {
        Log.Info("Initialization complete");
        RequestAndLoadRewardedAd();
    }

    protected override void Update()
    {
        network.Tick(Runtime.Time.UnscaledDeltaTime);
        if (retryIn < 0f) return;
        retryIn -= Runtime.Time.UnscaledDeltaTime;
        if (retryIn < 0f) RequestAndLoadRewardedAd();
    }

    public void RequestAndLoadRewardedAd()
    {
        retryIn = -1f;
        RewardedAdvert advert = network.CreateRewardedAd(idAd_Android);
        rewardedAd = advert;
        bool rewarded = false;
        advert.OnAdLoaded += HandleRewardedAdLoaded;
        advert.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        advert.OnAdOpening += HandleRewardedAdOpening;
        advert.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        advert.OnUserEarnedReward += reward =>
        {
            if (rewarded) return;
            rewarded = true;
            HandleUserEarnedReward(reward);
        };
        advert.OnAdClosed += HandleRewardedAdClosed;
        advert.LoadAd(new AdRequest(TagForChildDirectedTreatment: false));
    }

    /// <summary>The generator's advert button.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            energyGenerator?.SetAdvertReady(false);
            rewardedAd.Show();
            Report(AnalyticsType.Ad_Displayed);
            return;
        }
        Report(AnalyticsType.Ad_FailedToDisplay);
        Log.Info("Didnt Show Ad");
    }

    public void HandleRewardedAdLoaded()
    {
        Log.Info("Ad Loaded");
        nextRetry = FirstRetry;
        energyGenerator?.SetAdvertReady(true);
    }

    public void HandleRewardedAdFailedToLoad(string message)
    {
        Log.Info("Ad Failed to load " + message);
        Report(AnalyticsType.Ad_FailedToLoad);
        retryIn = nextRetry;
        nextRetry = MathF.Min(nextRetry * 2f, LastRetry);
    }

    public void HandleRewardedAdOpening()
    {
        Log.Info("Ad Opened");
        Report(AnalyticsType.Ad_Opened);
    }

    public void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("Ad Failed to Open " + message);
        Report(AnalyticsType.Ad_FailedToShow);
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info("Earned Reward");
        Log.Info("Ad Finished " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        Report(AnalyticsType.Ad_Completed);
        energyGenerator?.AdReward();
    }

    public void HandleRewardedAdClosed()
    {
        Log.Info("Ad Closed");
        Report(AnalyticsType.Ad_Closed);
        RequestAndLoadRewardedAd();
    }

    static void Report(AnalyticsType type) => ServerManager.ReportAnalytics(type, "1", AnalyticsSaveType.push);
}
