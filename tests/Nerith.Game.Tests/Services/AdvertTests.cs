using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Content.World;
using Nerith.Game.Services;
using Nerith.Game.Tests.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Services;

/// <summary>The generator's rewarded advert on the real "Master" world, its reports read back from the record.</summary>
[Collection("Director")]
public sealed class AdvertTests : IDisposable
{
    readonly LaunchFolder folder = new();
    readonly LogCapture log = new();
    Runtime runtime = null!;
    HeadlessHost host = null!;
    MasterWorld world = null!;
    Ads_Manager ads = null!;
    EnergyGeneratorManager generator = null!;

    void Start(bool dev = false, Action<Runtime>? before = null)
    {
        MasterWorldFixture.ResetStatics();
        ServiceSettings.Reset();
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DataFolder = folder.Path, DevMode = dev });
        before?.Invoke(runtime);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        host = new HeadlessHost(runtime, 1f / 60f);
        generator = world.Stations.Generator.RequireComponent<EnergyGeneratorManager>();
        ads = world.Stations.Generator.RequireComponent<Ads_Manager>();
        Settle(() => ServerManager.serverManager?.authUser != null && !ServerManager.serverManager.firstLaunch);
        generator.Activate();
    }

    void Settle(Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++)
        {
            SpinWait.SpinUntil(() => runtime.MainLoop.Count > 0, TimeSpan.FromMilliseconds(20));
            host.Step();
        }
        Assert.True(done());
    }

    List<string> Reported()
    {
        ServerManager.Services!.Writer!.WaitIdle(TimeSpan.FromSeconds(5));
        string prefix = "Users/" + ServerManager.userName + "/Analytics/";
        return ServerManager.Services.Store!.Read(prefix)
            .Where(n => n.Path.EndsWith("/Value", StringComparison.Ordinal))
            .Select(n => (kind: n.Path[prefix.Length..].Split('/')[0], key: n.Path.Split('/')[^2]))
            .Where(e => e.kind.StartsWith("Ad_", StringComparison.Ordinal))
            .OrderBy(e => e.key, StringComparer.Ordinal)
            .Select(e => e.kind).ToList();
    }

    SponsorCard Card => ads.network.card!;

    void WaitLoaded() => Settle(() => ads.rewardedAd?.IsLoaded() == true);

    [Fact]
    public void Pressing_before_an_advert_has_loaded_reports_a_failed_display_and_shows_nothing()
    {
        Start();
        Assert.False(generator.buttonAd!.ActiveSelf);
        ads.ShowRewardedAd();
        Assert.False(Card.IsShowing);
        Assert.True(log.Has("Didnt Show Ad"));
        Assert.Equal(["Ad_FailedToDisplay"], Reported());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the service says "closed" before "reward earned"
    public void Watching_to_the_end_doubles_the_next_conversion_once_and_loads_the_next_advert(bool closeFirst)
    {
        Start();
        ads.network.closeBeforeReward = closeFirst;
        WaitLoaded();
        Assert.True(log.Has("Initialization complete"));
        Assert.True(log.Has("Ad Loaded"));
        Assert.True(generator.buttonAd!.ActiveSelf);

        generator.buttonAd.RequireComponent<Engine.UI.Button>().Click();
        host.Step();
        Assert.True(Card.IsShowing);
        Assert.False(generator.buttonAd.ActiveSelf);
        Assert.Equal(0f, runtime.Time.TimeScale);
        host.RunSeconds(ads.network.watchSeconds + 0.1f);
        Assert.True(Card.Watched);
        Card.Close();

        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.Equal(2, generator.adMultiplier);
        Assert.True(generator.adMultiplierText!.SceneObject.ActiveSelf);
        Assert.True(log.Has("Earned Reward"));
        Assert.True(log.Has("Ad Finished 1 Energy"));
        Assert.True(log.Has("Ad Closed"));
        string[] expected = closeFirst
            ? ["Ad_Displayed", "Ad_Opened", "Ad_Closed", "Ad_Completed"]
            : ["Ad_Displayed", "Ad_Opened", "Ad_Completed", "Ad_Closed"];
        Assert.Equal(expected, Reported());
        WaitLoaded();
        Assert.True(generator.buttonAd.ActiveSelf);
    }

    [Fact]
    public void Closing_early_reports_the_close_without_a_reward_and_leaves_the_yield()
    {
        Start();
        WaitLoaded();
        ads.ShowRewardedAd();
        host.RunSeconds(1f);
        Assert.True(Card.IsShowing);
        Card.Close();
        Assert.Equal(1, generator.adMultiplier);
        Assert.Equal(["Ad_Displayed", "Ad_Opened", "Ad_Closed"], Reported());
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_a_pause()
    {
        Start();
        ads.network.noFill = "No fill";
        Settle(() => log.Has("Ad Failed to load No fill"));
        ads.network.noFill = null;
        WaitLoaded();
        Assert.Contains("Ad_FailedToLoad", Reported());
    }

    [Fact]
    public void In_development_mode_or_with_adverts_off_nothing_starts_and_the_button_only_reports()
    {
        Start(dev: true);
        host.RunSeconds(3f);
        Assert.Null(ads.rewardedAd);
        Assert.False(log.Has("Initialization complete"));
        ads.ShowRewardedAd();
        Assert.Equal(["Ad_FailedToDisplay"], Reported());

        Stop();
        Start(before: r => ServiceSettings.SetAdverts(r.Prefs, false));
        host.RunSeconds(3f);
        Assert.Null(ads.rewardedAd);
        Assert.False(generator.buttonAd!.ActiveSelf);
    }

    void Stop()
    {
        world?.Managers.SetActive(false);
        runtime?.Shutdown();
        ServerManager.Reset();
    }

    public void Dispose()
    {
        Stop();
        log.Dispose();
        folder.Dispose();
    }
}
