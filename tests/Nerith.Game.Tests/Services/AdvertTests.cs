/*
 * Plays the generator's rewarded advert in a headless launch and checks the time scale, the energy
 * multiplier, the advert button and the reports left behind. A test calls Start, which builds the
 * world on a temporary folder and looks up the generator and its Ads_Manager, then moves time on
 * through host and Settle. Reports are compared as ordered lists read back from the local record.
 * The world rests on static services, so one launch has to be stopped before the next one starts.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Services;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Services;

/// <summary>The generator's rewarded advert on the real "Master" world, its reports read back from the record.</summary>
[Collection("Director")]
public sealed class AdvertTests : IDisposable
{
    readonly LaunchFolder folder = new();
    readonly LogCapture log = new();
    MasterRecordWorld? w;
    Ads_Manager ads = null!;
    EnergyGeneratorManager generator = null!;

    HeadlessHost host => w!.Host;
    Runtime runtime => w!.Runtime;

    /// <summary>
    /// The before callback runs after the constructor has reset the service settings and before the
    /// world is created, so a setting made there is in place when the advert code starts.
    /// </summary>
    void Start(bool dev = false, Action<Runtime>? before = null)
    {
        w = new MasterRecordWorld(folder.Path, dev, before);
        generator = w.World.Stations.Generator.RequireComponent<EnergyGeneratorManager>();
        ads = w.World.Stations.Generator.RequireComponent<Ads_Manager>();
        generator.Activate();
    }

    void Settle(Func<bool> done) => w!.Settle(done);

    /// <summary>
    /// Reports sorts by push key across kinds, so this list is in the order of reporting; the
    /// prefix drops what the rest of the world reports.
    /// </summary>
    List<string> Reported() => w!.Reports().Select(r => r.Kind).Where(k => k.StartsWith("Ad_", StringComparison.Ordinal)).ToList();

    SponsorCard Card => ads.network.card!;

    void WaitLoaded() => Settle(() => ads.rewardedAd?.IsLoaded() == true);

    /// <summary>The card and the pause menu each stop the game: whichever goes first, the game runs again only once both have gone.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_card_and_the_pause_menu_each_hold_the_game_until_both_are_closed(bool cardClosesFirst)
    {
        Start();
        WaitLoaded();
        generator.buttonAd!.RequireComponent<Engine.UI.Button>().Click();
        host.Step();
        Assert.True(Card.IsShowing);
        UIManager ui = w!.World.Hud.UI;
        // SetPause toggles: this call opens the menu, and the second one further down closes it.
        ui.SetPause();

        if (cardClosesFirst) Card.Close();
        else ui.SetPause();
        // Sampled with one of the two holds gone: a further second of frames must leave it
        // unchanged.
        float gameTime = runtime.Time.GameTime;
        host.RunSeconds(1f);
        Assert.Equal(gameTime, runtime.Time.GameTime);
        Assert.True(Director.paused);

        if (cardClosesFirst) ui.SetPause();
        else Card.Close();
        host.RunSeconds(1f);
        Assert.True(runtime.Time.GameTime > gameTime);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.False(Director.paused);
    }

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
        // The time scale is 0 here, yet the card has to reach its end, so its watching cannot be
        // counted in scaled game time. The extra 0.1 s is six frames of margin.
        host.RunSeconds(ads.network.watchSeconds + 0.1f);
        Assert.True(Card.Watched);
        Card.Close();

        // No frame runs after Close, so the time scale and the reward must be set within that
        // call.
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
        // Has to stay shorter than watchSeconds, or the close would follow a full watch and bring
        // the reward.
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
        // Nothing here asks for another load, so the advert that arrives next comes from the
        // advert code's own retry.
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
        w?.Dispose();
        w = null;
    }

    public void Dispose()
    {
        // The runtime goes first because its record store lies in the folder, which is disposed
        // last.
        Stop();
        log.Dispose();
        folder.Dispose();
    }
}
