/*
 * Runs one scenario per setting: change it by mouse, keyboard or controller, check it, quit,
 * launch again on the same folder and check it once more. A Case in the table holds the two
 * halves, one that changes the setting and one that checks it, and the table's keys name the
 * theory's runs. The checks read what the setting acts on, such as the mixer, the screen, a camera
 * or the HUD, besides the page itself. The folder's stored preferences are all that passes between
 * the launches. Since a check runs on both, it must leave the setting as it found it.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Menu;

/// <summary>
/// Each setting of the settings page, set the way a player would (mouse, keyboard or controller), then the
/// game quit and launched again on the same data folder: the setting must still show and still act.
/// </summary>
[Collection("Director")]
public class SettingsAcrossLaunchesTests
{
    const string Page = SettingsPage.Name + "/Panel/";

    /// <summary>
    /// The set half runs on the first launch alone. The stillInEffect half runs on both, so it
    /// can't rely on anything the set half left in memory.
    /// </summary>
    sealed record Case(Action<SettingsLaunch> set, Action<SettingsLaunch> stillInEffect);

    static void Times(int count, Action step)
    {
        for (int i = 0; i < count; i++) step();
    }

    /// <summary>
    /// A tap moves the selection by one control, so the counts in the cases below follow the order
    /// of the page. Adding or moving a control there means counting again.
    /// </summary>
    static void Down(SettingsLaunch game, int times) => Times(times, () => game.Tap(Key.Down));
    static void StickDown(SettingsLaunch game, int times) => Times(times, () => game.Push("LeftStickY", -1f));

    static float SliderValue(SettingsLaunch game, string name) => game.Find(Page + name).RequireComponent<Slider>().Value;

    /// <summary>The player's rig as the world builds it, on the relaunched game, one frame on.</summary>
    static (Camera camera, PlayerManager player) Rig(SettingsLaunch game)
    {
        SceneObject player = PlayerRig.Build(game.Runtime, game.Runtime.CreateObject("WorldRoot").Transform);
        game.Host.Step();
        return (player.GetComponentInChildren<Camera>()!, player.RequireComponent<PlayerManager>());
    }

    /// <summary>The world's HUD on the relaunched game, over its managers with the sound table, one frame on.</summary>
    static (UIManager ui, AudioManager audio) Hud(SettingsLaunch game)
    {
        SceneObject managers = game.Runtime.CreateObject("Managers");
        managers.Tag = "Managers";
        AudioManager audio = managers.AddComponent<AudioManager>();
        audio.Source1 = managers.AddComponent<AudioSource>();
        // A hundred silent samples are enough: the captions case needs the zone sound to have a
        // clip, not to be heard.
        audio.zoneChangeClip = AudioClip.FromSamples("zone", new float[100]);
        // Init comes after the source and the clip are assigned, so that both are there when it
        // sets up the sounds.
        audio.Init();
        HudReferences hud = HudLayout.Build(game.Runtime, managers, PlayerManager.InputType.Keyboard);
        game.Host.Step();
        return (hud.UI, audio);
    }

    static readonly Dictionary<string, Case> cases = new()
    {
        ["master volume by mouse"] = new(
            game => game.Click(game.Find(Page + "MasterVolume"), 0.25f),
            game =>
            {
                // The click lands a quarter of the way along the slider, which on a range of 0 to
                // 1 is 0.25. The mixer, the slider and the printed percentage must agree.
                Assert.Equal(0.25f, game.Runtime.Audio.MasterVolume, 3);
                Assert.Equal(0.25f, SliderValue(game, "MasterVolume"), 3);
                Assert.Equal("25 %", game.Find(Page + "MasterVolumeValue").RequireComponent<Text>().Value);
            }),
        ["music volume by keyboard"] = new(
            game =>
            {
                Down(game, 2);
                // A tap moves the slider by 0.05, so four of them take the music from 1 to 0.8.
                Times(4, () => game.Tap(Key.Left));
            },
            game =>
            {
                Assert.Equal(0.8f, game.Runtime.Audio.MusicVolume, 3);
                // The effects volume is still at its full default, which shows that the keys moved
                // the music slider and not its neighbour.
                Assert.Equal(1f, game.Runtime.Audio.EffectsVolume);
                Assert.Equal(0.8f, SliderValue(game, "MusicVolume"), 3);
            }),
        ["effects volume by controller"] = new(
            game =>
            {
                StickDown(game, 3);
                // Ten pushes of 0.05 take the effects from 1 to 0.5, the same step as the arrow
                // keys make.
                Times(10, () => game.Push("LeftStickX", -1f));
            },
            game =>
            {
                Assert.Equal(0.5f, game.Runtime.Audio.EffectsVolume, 3);
                Assert.Equal(1f, game.Runtime.Audio.MusicVolume);
            }),
        ["field of view by keyboard"] = new(
            game =>
            {
                Down(game, 4);
                Times(8, () => game.Tap(Key.Right));
            },
            game =>
            {
                Assert.Equal(80f, SliderValue(game, "FieldOfView"), 3);
                // The slider shows only that the value was stored. Building the rig shows that a
                // camera made afterwards takes it up.
                Assert.Equal(80f, Rig(game).camera.FieldOfView, 3);
            }),
        ["invert look by controller"] = new(
            game =>
            {
                StickDown(game, 5);
                game.Tap(PadButton.South);
            },
            game =>
            {
                Assert.Equal("INVERT LOOK  ON", game.Find(Page + "InvertLook/Label").RequireComponent<Text>().Value);
                Assert.True(Rig(game).player.invertLook);
            }),
        ["frame rate by mouse"] = new(
            game => game.Click(game.Find(Page + "FrameRate3")),
            game =>
            {
                // The fourth choice, index 3, is 144 frames a second. It also sets the collision
                // pass-through and the older two-way FpsKey, so those are checked with it.
                Assert.Equal(144, game.Runtime.Screen.TargetFrameRate);
                Assert.Equal(2.0f, Director.collisionPassThrough);
                Assert.Equal(1, game.Runtime.Prefs.GetInt(GameSettings.FpsKey));
                // Back on the title menu's SETTINGS, its own frame-rate row shows the same choice.
                game.Click(game.Find(Page + "Back"));
                Assert.Equal(game.Menu.colorSelected, game.Menu.fpsBtnTexts[3].Colour);
                Assert.Equal(game.Menu.colorNotSelected, game.Menu.fpsBtnTexts[1].Colour);
                // Goes back to the settings page, leaving the game where the check found it.
                game.Click(game.Find("PanelQuality/Panel/MoreSettings"));
            }),
        ["vertical sync by keyboard"] = new(
            game =>
            {
                // Left and right move a slider: down the left column to its switch, across, then up to VSYNC.
                Down(game, 5);
                game.Tap(Key.Right);
                // Five down is the invert switch, and right from there is the captions switch. One
                // up from captions is the colour-blind palette, as its own case uses, and three up
                // is VSYNC.
                Times(3, () => game.Tap(Key.Up));
                game.Tap(Key.Enter);
            },
            game => Assert.False(game.Runtime.Screen.VSync)),
        ["text size by mouse"] = new(
            game => game.Click(game.Find(Page + "TextSize3")),
            game =>
            {
                Assert.Equal(1.5f, game.Runtime.Widgets.TextScale);
                // A caption with room to spare is drawn larger than it was laid out.
                Text caption = game.Find(Page + "SoundHeading").RequireComponent<Text>();
                // The drawn size is worked out during a frame, so one is run before it is compared
                // with the laid-out size.
                game.Host.Step();
                Assert.True(caption.DrawSize > caption.FontSize, $"{caption.DrawSize} is not above {caption.FontSize}");
            }),
        ["colour-blind palette by keyboard"] = new(
            game =>
            {
                Down(game, 5);
                game.Tap(Key.Right);
                game.Tap(Key.Up);
                game.Tap(Key.Enter);
            },
            game =>
            {
                UIManager ui = Hud(game).ui;
                Assert.Equal(ZonePalette.Safe, ui.zoneColors);
                // Zone 3 picks the palette's entry 3 for the badge. The last argument of
                // SetPlayerShield picks the bar's colour in the same way, here entry 2.
                ui.SetZoneValue(3);
                Assert.Equal(ZonePalette.Safe[3], ui.zoneBG!.Colour);
                ui.SetPlayerShield(0.5f, 50, 2);
                Assert.Equal(ZonePalette.Safe[2], ui.playerShieldVisual!.Colour);
                // Switched back in play: the badge and the bar take the usual colours at once.
                GameSettings.ColourBlindPalette.Write(game.Runtime.Prefs, false);
                game.Host.Step();
                Assert.Equal(ZonePalette.Usual[3], ui.zoneBG.Colour);
                Assert.Equal(ZonePalette.Usual[2], ui.playerShieldVisual.Colour);
                // Puts the setting back on. This check also runs on the first launch, just before
                // it quits, and the second launch would otherwise find the palette off.
                GameSettings.ColourBlindPalette.Write(game.Runtime.Prefs, true);
            }),
        ["captions by controller"] = new(
            game =>
            {
                StickDown(game, 5);
                game.Push("LeftStickX", 1f);
                game.Tap(PadButton.South);
            },
            game =>
            {
                (UIManager ui, AudioManager audio) = Hud(game);
                Text caption = ui.canvas!.SceneObject.GetComponentInChildren<SoundCaptions>()!.caption!;
                // The caption must start hidden, or its showing after the sound would prove
                // nothing.
                Assert.False(caption.Enabled);
                audio.PlaySound(AudioManager.Sounds.ZoneChange);
                Assert.True(caption.Enabled);
                Assert.Equal("[RADIATION WARNING]", caption.Value);
                // A tenth of a second past the caption's time on screen, so the result doesn't
                // hang on the exact frame in which it goes.
                game.Host.RunSeconds(SoundCaptions.ShownFor + 0.1f);
                Assert.False(caption.Enabled);
            }),
    };

    /// <summary>
    /// The names come from the table's keys, so a case added there is run without a change here.
    /// </summary>
    public static TheoryData<string> Settings => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_is_still_set_and_in_effect_after_a_relaunch(string setting)
    {
        using var folder = new TempFolder();
        var first = new SettingsLaunch(folder.Path);
        first.OpenSettingsPage();
        Assert.True(first.Find(SettingsPage.Name).ActiveInHierarchy);
        cases[setting].set(first);
        // Applied at once, before any relaunch.
        cases[setting].stillInEffect(first);
        // The first game must be over before the second opens the same folder, as it would be for
        // a player who launches again.
        first.Quit();

        var second = new SettingsLaunch(folder.Path);
        second.OpenSettingsPage();
        cases[setting].stillInEffect(second);
        second.Quit();
    }
}
