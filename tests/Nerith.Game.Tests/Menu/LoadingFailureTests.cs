using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Tests.Hud;

namespace Nerith.Game.Tests.Menu;

/// <summary>
/// The loading panel when the planet cannot be made. It runs alone: the sampling is shared by the whole
/// test run, and a world built meanwhile by another test would sample it anew.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class LoadingFailureTests
{
    [Fact]
    public void A_failed_planet_sampling_shows_on_the_loading_panel_is_logged_and_gives_the_title_menu_back_where_start_tries_again()
    {
        using var log = new Items.LogCapture();
        PlanetSample.Reset();
        PlanetSample.sampler = () => throw new InvalidOperationException("no memory for the heights");
        try
        {
            var menu = new MenuWorld();
            bool worldBuilt = false;
            menu.Runtime.Scenes.Register(MainMenuManager.WorldScene, _ => worldBuilt = true);
            MainMenuManager m = menu.Menu;
            menu.Click("PanelMain/ButtonStart");
            // The sampling fails on a worker thread; the menu sees it on a later frame.
            PlanetSample.BeginInBackground();
            Assert.True(SpinWait.SpinUntil(() => PlanetSample.Failure != null, TimeSpan.FromSeconds(30)));
            menu.Host.RunUntil(() => log.Contains("could not be sampled"), 120);
            Assert.Contains(log.Errors, l => l.Message.Contains("no memory for the heights", StringComparison.Ordinal));
            Assert.True(m.panelLoading!.ActiveSelf);
            Assert.Equal("THE PLANET COULD NOT BE MADE", m.loadingText!.Value);

            menu.Host.RunSeconds(3.5f);
            Assert.False(m.panelLoading.ActiveSelf);
            Assert.True(m.panelMain!.ActiveSelf);
            Assert.False(m.Loading);
            Assert.False(worldBuilt);

            // The fault was passing: START again samples anew and goes into the world.
            PlanetSample.Reset();
            PlanetSample.Get();
            menu.Click("PanelMain/ButtonStart");
            Assert.InRange(menu.Host.RunUntil(() => worldBuilt, 30), 0, 30);
        }
        finally { PlanetSample.Reset(); }
    }
}
