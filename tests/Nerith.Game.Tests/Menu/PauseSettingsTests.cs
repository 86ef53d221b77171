/*
 * Drives the pause menu's controls by clicks and key taps and follows the result into the HUD, the
 * stored preferences and the runtime. A test that builds its own HudWorld calls
 * PauseSettings.Build on its Hud before it touches those controls. The test of the stored counter
 * choice launches a TutorialBot's world instead. Preferences are the shared state: a control
 * writes to them, and a later world starts from what they hold.
 */
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Tests.Hud;

namespace Nerith.Game.Tests.Menu;

[Collection("Director")]
public class PauseSettingsTests
{
    [Fact]
    public void The_pause_menus_FPS_switch_shows_the_counter_and_stores_the_choice()
    {
        var world = new HudWorld();
        PauseSettings.Build(world.Hud);
        world.Step();
        Assert.Equal("FPS  OFF", world.Hud.FpsLabel.Value);
        Assert.False(world.Hud.FpsCounter.Enabled);

        // The switch sits in the pause menu, so the game has to be paused before it can be
        // clicked.
        world.UI.SetPause();
        world.Click(world.Hud.FpsSwitch.SceneObject);
        Assert.Equal("FPS  ON", world.Hud.FpsLabel.Value);
        Assert.True(world.Hud.FpsCounter.Enabled);
        Assert.Equal(1, world.Runtime.Prefs.GetInt(GameSettings.FpsCounterKey));

        world.Click(world.Hud.FpsSwitch.SceneObject);
        Assert.Equal("FPS  OFF", world.Hud.FpsLabel.Value);
        Assert.False(world.Hud.FpsCounter.Enabled);
        Assert.Equal(0, world.Runtime.Prefs.GetInt(GameSettings.FpsCounterKey));
    }

    /// <summary>The pause menu is built hidden: the stored choice must reach the counter when the world starts, not when the menu first opens.</summary>
    [Theory]
    [InlineData(1, true, "FPS  ON")]
    [InlineData(0, false, "FPS  OFF")]
    public void The_stored_counter_choice_shows_from_the_worlds_first_frame(int stored, bool shown, string label)
    {
        // The choice is put in the preferences by the callback given to Launch, so nothing in the
        // test itself opens the menu or clicks the switch.
        var bot = Tutorial.TutorialBot.Launch(null, runtime => runtime.Prefs.SetInt(GameSettings.FpsCounterKey, stored));
        try
        {
            // With the menu still closed, the counter's state can't have come from opening it.
            Assert.False(bot.World.Hud.UI.pauseMenu!.ActiveSelf);
            Assert.Equal(shown, bot.World.Hud.FpsCounter.Enabled);
            Assert.Equal(label, bot.World.Hud.FpsLabel.Value);
        }
        finally { bot.Quit(); }
    }

    [Fact]
    public void The_counter_counts_while_paused_because_it_reads_the_unscaled_frame_time()
    {
        var world = new HudWorld();
        PauseSettings.Build(world.Hud);
        world.Runtime.Prefs.SetInt(GameSettings.FpsCounterKey, 1);
        world.Step();
        world.UI.SetPause();
        world.Seconds(3f);
        // A frame of 1/60 s is 16.7 ms. Pausing stops scaled time, so a counter reading that could
        // not arrive at this text.
        Assert.Equal("16.7 ms (60 fps)", world.Hud.FpsCounter.Value);
    }

    [Fact]
    public void The_look_sensitivity_is_stored_and_the_next_world_starts_with_it()
    {
        var world = new HudWorld();
        PauseSettings.Build(world.Hud);
        world.Hud.Sensitivity.Value = 0.8f;
        // No frame is run after the slider's value is set: the assignment itself must store it.
        Assert.Equal(0.8f, world.Runtime.Prefs.GetFloat(GameSettings.SensitivityKey));

        // A second world with its own stored value, different from the first, shows that the
        // slider is filled from the preferences.
        var next = new HudWorld(before: runtime => runtime.Prefs.SetFloat(GameSettings.SensitivityKey, 0.3f));
        PauseSettings.Build(next.Hud);
        Assert.Equal(0.3f, next.Hud.Sensitivity.Value, 3);
        // The slider's value is scaled for touch steering: 0.3 * 14 + 1 gives 5.2.
        Assert.Equal(0.3f * 14f + 1f, next.TouchInput.inputScalingValue, 3);
    }

    [Fact]
    public void The_pause_menus_quit_asks_the_host_to_end_the_run()
    {
        var world = new HudWorld();
        PauseSettings.Build(world.Hud);
        world.UI.SetPause();
        world.Click(world.UI.pauseMenu!.Transform.Find("Panel/Quit")!.SceneObject);
        // Quitting is a request that the runtime records for its host, so the test can read it
        // after the click.
        Assert.True(world.Runtime.QuitRequested);
    }

    [Fact]
    public void The_pause_menu_opens_the_settings_page_and_the_next_pause_starts_on_the_menu_again()
    {
        var world = new HudWorld();
        PauseSettings.Build(world.Hud);
        world.Step();
        world.Tap(Nerith.Engine.Input.Key.Escape);
        var pause = world.UI.pauseMenu!;
        world.Click(pause.Transform.Find("Panel/Settings")!.SceneObject);
        var page = pause.Transform.Find(SettingsPage.Name)!.SceneObject;
        Assert.True(page.ActiveInHierarchy);
        Assert.False(pause.Transform.Find("Panel")!.SceneObject.ActiveSelf);

        // A setting changed here is stored at once.
        world.Click(page.Transform.Find("Panel/InvertLook")!.SceneObject);
        Assert.True(GameSettings.InvertLook.Read(world.Runtime.Prefs));

        // Esc stays the pause key: it resumes, and the next pause shows the menu, not the page.
        world.Tap(Nerith.Engine.Input.Key.Escape);
        Assert.False(world.UI.gamePaused);
        world.Tap(Nerith.Engine.Input.Key.Escape);
        Assert.True(pause.Transform.Find("Panel")!.SceneObject.ActiveInHierarchy);
        // ActiveSelf is the page's own flag. It shows that the page was closed, not just hidden
        // along with its parent.
        Assert.False(page.ActiveSelf);
    }
}
