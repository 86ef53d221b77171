/*
 * Drives the title menu in a headless run and checks what it stores, what it asks of the screen
 * and renderer, and which panels it shows. Each test builds a MenuWorld, optionally seeding
 * preferences in a callback, then clicks buttons by their path or presses keys and reads the
 * result from preferences, Runtime and MainMenuManager. Scene changes and key presses take effect
 * as frames run, so Step or Host.RunUntil stands between such an action and its check. Several
 * tests load the menu a second time to tell stored choices from passing state.
 */
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.Game.Tests.Menu;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. These need that, because
/// they read and change static state such as Director.collisionPassThrough, StoreLink and
/// DontDestroy.destroyInstance.
/// </summary>
[Collection("Director")]
public class MainMenuTests
{
    [Fact]
    public void First_launch_on_a_2000_by_1000_screen_stores_it_and_opens_a_1600_by_800_window_at_60_fps()
    {
        var menu = new MenuWorld(2000, 1000);

        Assert.Equal(2000, menu.Pref(GameSettings.OriginalWidthKey));
        Assert.Equal(1000, menu.Pref(GameSettings.OriginalHeightKey));
        Assert.Equal(1, menu.Pref(GameSettings.QualityWasSetKey));
        Assert.Equal(1, menu.Pref(GameSettings.TexturesKey));
        Assert.Equal(1, menu.Pref(GameSettings.FpsKey));
        // Choice 1 is 80 % of the native size, so 2000 by 1000 gives the 1600 by 800 below; choice
        // 0 is 60 %, or 1200 by 600.
        Assert.Equal(1, menu.Pref(GameSettings.ResolutionKey));
        // On the desktop the first launch is a window, not the whole monitor.
        Assert.Equal(new ScreenMode(1600, 800, false), menu.Runtime.Screen.RequestedMode);
        Assert.Equal(60, menu.Runtime.Screen.TargetFrameRate);
        Assert.Equal(2.0f, Director.collisionPassThrough);
        Assert.Equal(menu.Menu.colorSelected, menu.Menu.resolutionBtnTexts[1].Colour);
        Assert.Equal(menu.Menu.colorNotSelected, menu.Menu.resolutionBtnTexts[2].Colour);
    }

    [Fact]
    public void A_window_size_from_the_command_line_holds_for_the_run_while_the_choice_is_still_recorded()
    {
        var menu = new MenuWorld(2000, 1000, _ => LaunchSettings.ScreenFromCommandLine = true);

        // Null means that the menu asked for no mode at all, so the size from the command line
        // stands, while the preferences are still filled as on any first launch.
        Assert.Null(menu.Runtime.Screen.RequestedMode);
        Assert.Equal(1, menu.Pref(GameSettings.ResolutionKey));
        Assert.Equal(2000, menu.Pref(GameSettings.OriginalWidthKey));
    }

    [Fact]
    public void A_later_launch_brings_back_the_stored_resolution_and_full_screen_once()
    {
        var menu = new MenuWorld(2000, 1000, runtime =>
        {
            // This mark makes the launch a later one; without it the menu would write its
            // first-launch defaults over the choices seeded here.
            runtime.Prefs.SetInt(GameSettings.QualityWasSetKey, 1);
            runtime.Prefs.SetInt(GameSettings.ResolutionKey, 0);
            runtime.Prefs.SetInt(GameSettings.FullScreenKey, 1);
            runtime.Prefs.SetInt(GameSettings.OriginalWidthKey, 2000);
            runtime.Prefs.SetInt(GameSettings.OriginalHeightKey, 1000);
        });
        // Taking the request also clears it, so the null check after the second menu load sees
        // only what that load asked for.
        Assert.True(menu.Runtime.Screen.TryTakeModeRequest(out ScreenMode mode));
        Assert.Equal(new ScreenMode(1200, 600, true), mode);

        // Back from the world in the same run: the window is left as the player has it.
        menu.Runtime.Scenes.LoadNow(MainMenuScene.Name);
        menu.Step();
        Assert.Null(menu.Runtime.Screen.RequestedMode);
    }

    [Theory]
    [InlineData("PanelQuality/Panel/FrameRate0", 0, 30, 4.0f)]
    [InlineData("PanelQuality/Panel/FrameRate1", 1, 60, 2.0f)]
    public void The_frame_rate_choice_sets_the_cap_and_the_pass_through_depth_and_comes_back_at_every_visit(string button, int index, int fps, float depth)
    {
        // Half the frame rate goes with twice the depth: 30 with 4, 60 with 2. Both follow from
        // the one stored index, so a change to one choice must keep the pair together.
        var menu = new MenuWorld();
        menu.Click("PanelMain/ButtonSettings");
        menu.Click(button);

        Assert.Equal(index, menu.Pref(GameSettings.FpsKey));
        Assert.Equal(fps, menu.Runtime.Screen.TargetFrameRate);
        Assert.Equal(depth, Director.collisionPassThrough);
        Assert.Equal(menu.Menu.colorSelected, menu.Menu.fpsBtnTexts[index].Colour);

        // Something else moved the depth; the next visit of the menu re-applies the stored choice.
        Director.collisionPassThrough = 99f;
        menu.Runtime.Scenes.LoadNow(MainMenuScene.Name);
        menu.Step();
        Assert.Equal(depth, Director.collisionPassThrough);
    }

    [Theory]
    [InlineData(0, false, 0.7f, 0)]
    [InlineData(1, true, 1f, 0)]
    [InlineData(2, true, 1.3f, 4)]
    public void Each_quality_level_changes_what_the_renderer_does(int level, bool effects, float drawDistance, int msaa)
    {
        // Only level 0 switches the post effects off and only level 2 asks for multisampling, so
        // the three rows together tell the levels apart.
        var menu = new MenuWorld();
        menu.Click("PanelMain/ButtonSettings");
        menu.Click($"PanelQuality/Panel/Quality{level}");

        Assert.Equal(level, menu.Pref(GameSettings.TexturesKey));
        Assert.Equal(effects, menu.Runtime.Render.PostEffects);
        Assert.Equal(drawDistance, menu.Runtime.Render.DrawDistance);
        Assert.Equal(msaa, menu.Runtime.Render.Msaa);
    }

    [Fact]
    public void A_resolution_choice_applies_at_once_and_the_full_screen_switch_keeps_it()
    {
        var menu = new MenuWorld(2000, 1000);
        menu.Click("PanelMain/ButtonSettings");
        menu.Click("PanelQuality/Panel/Resolution0");
        Assert.Equal(new ScreenMode(1200, 600, false), menu.Runtime.Screen.RequestedMode);

        // The switch changes the full-screen flag alone: the size is still 60 % of 2000 by 1000,
        // and the stored choice is still 0.
        menu.Click("PanelQuality/Panel/FullScreen");
        Assert.Equal(new ScreenMode(1200, 600, true), menu.Runtime.Screen.RequestedMode);
        Assert.Equal("FULL SCREEN  ON", menu.Menu.fullScreenText!.Value);
        Assert.Equal(0, menu.Pref(GameSettings.ResolutionKey));
        Assert.Equal(1, menu.Pref(GameSettings.FullScreenKey));
    }

    [Fact]
    public void Sensitivity_and_music_are_stored_as_they_change()
    {
        var menu = new MenuWorld();
        // Setting the value directly raises the slider's change handling, which must both store
        // the number and rewrite the text beside it, with no button to confirm.
        menu.Menu.sensitivitySlider!.Value = 0.25f;
        Assert.Equal(0.25f, menu.Runtime.Prefs.GetFloat(GameSettings.SensitivityKey));
        Assert.Equal("0.25", menu.Menu.sensitivityValue!.Value);

        menu.Click("PanelMain/ButtonOptions");
        menu.Click("PanelOptions/Panel/MusicSwitch");
        // The stored number is inverted: 1 stands for music switched off, as the caption and the
        // disabled source below confirm.
        Assert.Equal(1, menu.Pref(GameSettings.MusicKey));
        Assert.Equal("MUSIC  OFF", menu.Menu.musicText!.Value);
        Assert.False(menu.Runtime.FindComponent<Audio.MenuMusic>()!.music!.Enabled);
    }

    [Fact]
    public void Confirming_the_reset_restores_the_native_resolution_deletes_the_progress_and_opens_a_fresh_menu()
    {
        // Seeds one piece of progress, so that its return to 0 shows the deletion. The preference
        // key is the enum member's own name, so renaming the member changes the key.
        var menu = new MenuWorld(2000, 1000, runtime => runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1));
        menu.Click("PanelMain/ButtonOptions");
        menu.Click("PanelOptions/Panel/ResetProgress");
        Assert.True(menu.Menu.resetModal!.ActiveSelf);

        menu.Menu.ConfirmReset();
        // Read before any step, because the fresh menu that follows counts as a first launch and
        // makes its own request for a smaller window. The native size comes from the values stored
        // when this menu first opened.
        Assert.Equal(new ScreenMode(2000, 1000, false), menu.Runtime.Screen.RequestedMode);
        Assert.Equal(0, menu.Pref(nameof(SavingManager.Prefs.TutorialCompleted)));

        // The reset loads the menu again, and that load needs frames to run.
        menu.Step(2);
        // The fresh menu is a first launch again.
        Assert.Equal(1, menu.Pref(GameSettings.QualityWasSetKey));
        Assert.False(menu.Menu.resetModal!.ActiveSelf);
    }

    [Fact]
    public void Cancelling_the_reset_keeps_everything()
    {
        // The same seed as in the confirming test, here expected to survive.
        var menu = new MenuWorld(before: runtime => runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1));
        menu.Menu.ResetModal();
        menu.Click("ResetModal/Panel/Cancel");
        Assert.False(menu.Menu.resetModal!.ActiveSelf);
        Assert.Equal(1, menu.Pref(nameof(SavingManager.Prefs.TutorialCompleted)));
    }

    [Fact]
    public void The_cloud_services_object_outlives_menu_loads_once_and_starts_afresh_after_a_reset()
    {
        var menu = new MenuWorld();
        // Held to compare by identity: a menu load must keep this very object, while a reset must
        // replace it.
        var first = DontDestroy.destroyInstance;
        Assert.NotNull(first);

        menu.Runtime.Scenes.LoadNow(MainMenuScene.Name);
        menu.Step();
        Assert.Same(first, DontDestroy.destroyInstance);
        // Same instance is not enough, since the second load could leave a duplicate object beside
        // it; the count rules that out.
        Assert.Equal(1, CountNamed(menu, "ServerManager"));

        menu.Menu.ConfirmReset();
        menu.Step(2);
        Assert.NotNull(DontDestroy.destroyInstance);
        Assert.NotSame(first, DontDestroy.destroyInstance);
        // Still one after the reset, so the old object is gone and not merely forgotten by the
        // static field.
        Assert.Equal(1, CountNamed(menu, "ServerManager"));
    }

    static int CountNamed(MenuWorld menu, string name)
    {
        int count = 0;
        // Destroyed objects are passed over, so one that is still listed does not add to the
        // count.
        foreach (var o in menu.Runtime.Objects)
            if (o.Name == name && !o.IsDestroyed) count++;
        return count;
    }

    [Fact]
    public void A_story_of_three_pages_shows_each_with_its_markers_and_loads_the_world_on_the_third_next()
    {
        var menu = new MenuWorld();
        // Sampling the planet beforehand keeps its time out of the wait for the world, which is
        // limited to 30 below.
        PlanetSample.Get();
        bool worldBuilt = false;
        menu.Runtime.Scenes.Register(MainMenuManager.WorldScene, _ => worldBuilt = true);
        MainMenuManager m = menu.Menu;
        Assert.Equal(3, m.storyTexts.Length);

        menu.Click("PanelMain/ButtonStory");
        AssertPage(m, 0);
        menu.Click("PanelStory/Panel/Next");
        AssertPage(m, 1);
        menu.Click("PanelStory/Panel/Next");
        AssertPage(m, 2);
        Assert.False(m.Loading);

        menu.Click("PanelStory/Panel/Next");
        Assert.True(m.Loading);
        Assert.True(m.panelLoading!.ActiveSelf);
        // RunUntil gives -1 when the condition is not met within the limit. With a limit of 0 this
        // shows that the click itself does not build the world; the next line then allows 1 to 30.
        Assert.Equal(-1, menu.Host.RunUntil(() => worldBuilt, 0));
        Assert.InRange(menu.Host.RunUntil(() => worldBuilt, 30), 1, 30);
    }

    /// <summary>
    /// Checks one story page as a whole, so a text or marker left over from the page before is
    /// caught too.
    /// </summary>
    static void AssertPage(MainMenuManager menu, int page)
    {
        Assert.True(menu.panelStory!.ActiveSelf);
        Assert.False(menu.panelMain!.ActiveSelf);
        for (int i = 0; i < menu.storyTexts.Length; i++)
        {
            Assert.Equal(i == page, menu.storyTexts[i].ActiveSelf);
            // Markers fill up and stay full, unlike the texts, of which one shows at a time: on
            // page 1 of 0 to 2 they read full, full, empty.
            Assert.Same(i <= page ? menu.progressFull : menu.progressEmpty, menu.storyProgress[i].Sprite);
        }
        // The last page's button starts the world, and says so.
        Assert.Equal(page == menu.storyTexts.Length - 1 ? "START" : "NEXT", menu.storyNextText!.Value);
    }

    [Fact]
    public void Start_shows_the_loading_panel_with_the_sampling_share_before_the_world_is_built()
    {
        var menu = new MenuWorld();
        // With the sampling already done, the bar can go straight to its full share, the 0.9
        // checked below.
        PlanetSample.Get();
        menu.Click("PanelMain/ButtonStart");
        MainMenuManager m = menu.Menu;
        Assert.True(m.panelLoading!.ActiveSelf);
        Assert.False(m.panelMain!.ActiveSelf);

        menu.Host.RunUntil(() => m.loadingText!.Value == "BUILDING THE BASE", 30);
        // The last argument is a number of decimal places, so float rounding in the bar does not
        // fail the test. The 0.9 is what sampling can reach; the rest is left while the base is
        // being built.
        Assert.Equal(0.9f, m.loadingBar!.FillAmount, 3);
        Assert.Equal("90 %", m.loadingPercent!.Value);

        menu.Host.RunUntil(() => menu.Runtime.Scenes.Current == MasterScene.Name, 10);
        Assert.Equal(MasterScene.Name, menu.Runtime.Scenes.Current);
        Assert.Equal(Director.GameScene.World, Director.curScene);
        Assert.True(menu.Runtime.Input.CursorLocked);

        // Paused in the world, the pause menu's main-menu button leads back to a working menu.
        menu.Step(2);
        var ui = menu.Runtime.FindComponent<Nerith.Game.Hud.UIManager>()!;
        ui.SetPause();
        ui.GoToMainMenu();
        menu.Step(2);
        Assert.Equal(MainMenuScene.Name, menu.Runtime.Scenes.Current);
        // Time and input belong to the Runtime, which outlives the scene, so a pause or a locked
        // cursor would carry over into the menu unless leaving the world undoes it.
        Assert.Equal(1f, menu.Runtime.Time.TimeScale);
        Assert.False(menu.Runtime.Input.CursorLocked);
        Assert.True(menu.Menu.panelMain!.ActiveSelf);
        Assert.False(menu.Menu.Loading);
    }

    [Fact]
    public void The_version_dialog_hides_start_and_its_store_button_hands_the_store_address_to_the_opener()
    {
        var menu = new MenuWorld();
        // The address is static, so the test sets its own instead of relying on the default or on
        // what another test left.
        Assert.True(StoreLink.TrySet("https://store.example/nerith?ref=menu"));
        menu.Click("PanelMain/ButtonVersion");
        Assert.True(menu.Menu.versionDialog!.ActiveSelf);
        Assert.False(menu.Menu.buttonStart!.ActiveSelf);

        menu.Click("VersionDialog/Panel/GoToStore");
        // Single also fails on a second opening, so one click must hand over exactly one address.
        Assert.Equal("https://store.example/nerith?ref=menu", Assert.Single(menu.Links.Opened).AbsoluteUri);

        menu.Click("VersionDialog/Panel/Close");
        Assert.True(menu.Menu.buttonStart!.ActiveSelf);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store.example/nerith")]
    [InlineData("")]
    public void A_store_link_that_is_not_a_web_address_is_refused_and_the_default_kept(string address)
    {
        // Puts the default back first; an address accepted in another test would otherwise remain,
        // and the last check would fail for the wrong reason.
        StoreLink.Reset();
        Assert.False(StoreLink.TrySet(address));
        Assert.Equal(StoreLink.DefaultAddress, StoreLink.Address);
    }

    [Fact]
    public void A_store_link_with_shell_characters_goes_on_escaped_as_one_address()
    {
        StoreLink.Reset();
        Assert.True(StoreLink.TrySet("https://x.example/a b;c"));
        // The space becomes %20 while the semicolon, which is allowed in a path, stays. The stored
        // text is thus the escaped form and not the one passed in.
        Assert.Equal("https://x.example/a%20b;c", StoreLink.Address);
    }
    // ---- the first press -----------------------------------------------------------------------------

    static void Press(MenuWorld menu, bool pad)
    {
        if (pad) menu.Runtime.Input.SetPadButton(PadButton.South, true);
        else menu.Runtime.Input.SetKey(Key.Enter, true);
        // The button must be down during one step to be noticed and up during the next, so that a
        // following Press counts as a new one and not as a key still held.
        menu.Step();
        menu.Runtime.Input.SetPadButton(PadButton.South, false);
        menu.Runtime.Input.SetKey(Key.Enter, false);
        menu.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_Enter_or_pad_A_on_the_title_menu_starts(bool pad)
    {
        var menu = new MenuWorld();
        // Enter and the pad button act on the focused button, so the press below starts the game
        // only if the focus is there without any earlier navigation.
        Assert.True(menu.Find("PanelMain/ButtonStart").RequireComponent<Button>().Focused);
        Press(menu, pad);
        Assert.True(menu.Menu.panelLoading!.ActiveSelf);
        Assert.False(menu.Menu.panelMain!.ActiveSelf);
    }

    [Fact]
    public void Over_the_title_menu_the_first_Enter_puts_the_last_sessions_summary_away_and_only_the_next_one_starts()
    {
        // Finishing a session log before the menu is built gives it a summary to show over the
        // title menu.
        var menu = new MenuWorld(before: _ => Replay.SessionSummaryScreenTests.World(40).log.Finish());
        Assert.NotNull(menu.Runtime.FindWithTag(SessionSummaryScreen.ObjectName));

        // The start button lies behind the summary, and this press must not reach it as well; the
        // loading panel staying hidden proves that.
        Press(menu, pad: false);
        Assert.Null(menu.Runtime.FindWithTag(SessionSummaryScreen.ObjectName));
        Assert.False(menu.Menu.panelLoading!.ActiveSelf);
        Assert.True(menu.Menu.panelMain!.ActiveSelf);

        Press(menu, pad: false);
        Assert.True(menu.Menu.panelLoading.ActiveSelf);
    }

    /// <summary>Where one answer is plainly the one meant, a first Enter gives it; deleting progress is never that answer.</summary>
    [Theory]
    [InlineData("PanelMain/ButtonStory", "PanelStory", "Panel/Next")]
    [InlineData("PanelOptions/Panel/ResetProgress", "ResetModal", "Panel/Cancel")]
    [InlineData("PanelMain/ButtonVersion", "VersionDialog", "Panel/Close")]
    public void A_panel_with_a_plain_answer_opens_with_it_in_focus(string opener, string panel, string answer)
    {
        var menu = new MenuWorld();
        // The reset button sits inside the options panel, which has to be open before it can be
        // clicked; the other openers are on the main panel.
        if (opener.StartsWith("PanelOptions/")) menu.Click("PanelMain/ButtonOptions");
        menu.Click(opener);
        menu.Step(2);
        Assert.True(menu.Find(panel).ActiveSelf);
        Assert.True(menu.Find(panel + "/" + answer).RequireComponent<Button>().Focused, $"{answer} of {panel} has no focus");
    }

    [Theory]
    [InlineData("PanelMain/ButtonSettings", "PanelQuality", MainMenuLayout.GraphicsCaption)]
    [InlineData("PanelMain/ButtonOptions", "PanelOptions", "OPTIONS")]
    public void Each_settings_button_of_the_title_menu_is_named_after_the_panel_it_opens(string button, string panel, string caption)
    {
        var menu = new MenuWorld();
        // Button and panel title are compared with the same caption, so changing one of the two
        // texts alone fails here.
        Assert.Equal(caption, menu.Find(button).GetComponentInChildren<Text>()!.Value);
        menu.Click(button);
        Assert.True(menu.Find(panel).ActiveSelf);
        Assert.Equal(caption, menu.Find(panel + "/Panel/Title").RequireComponent<Text>().Value);
    }
}
