/*
 * Plays the same effect in a headless game world with the sound on, off and on again, and compares
 * the loudest samples. The host hands every mixed block to a sink that raises a shared peak, and
 * the local Heard function clears that peak, plays the effect and returns what has built up.
 * Between two measurements the test works the SoundSwitch found on the pause menu's panel.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Audio;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Sound;

/// <summary>With the music and the sound switched off nothing is heard, not even the parked bike's hum beside you.</summary>
[Collection("Director")]
public sealed class SoundSwitchTests : IDisposable
{
    const float Dt = 1f / 60f;
    MasterWorld? world;

    public void Dispose() => world?.Managers.SetActive(false);

    [Fact]
    public void The_pause_menus_sound_switch_silences_effects_and_the_engine_and_is_kept()
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MusicOn), 1);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        float peak = 0f;
        // Takes absolute values, so negative swings count too. The peak only rises here; Heard has
        // to reset it.
        var host = new HeadlessHost(runtime, Dt) { AudioSink = block => { foreach (float s in block) peak = MathF.Max(peak, MathF.Abs(s)); } };
        // Stand beside the parked bike, whose idle layer always plays.
        Transform root = world.Root.Transform;
        // Goes through the root's local space so that the plateau height can replace the bike's
        // own height.
        Vector3 parked = root.InverseTransformPoint(world.Bike.Transform.Position);
        world.Player.Transform.Position = root.TransformPoint(new Vector3(parked.X + 2.5f, MasterLayout.PlateauHeight + 1f, parked.Z));
        AudioManager sounds = runtime.FindComponent<AudioManager>()!;
        UIManager ui = runtime.FindComponent<UIManager>()!;
        SoundSwitch soundSwitch = ui.pauseMenu!.Transform.Find("Panel")!.SceneObject.GetComponent<SoundSwitch>()!;
        float Heard()
        {
            // A change of level glides over one mixed block; what is heard after it counts.
            host.RunSeconds(0.2f);
            peak = 0f;
            sounds.PlaySound(AudioManager.Sounds.Item2);
            host.RunSeconds(2f);
            return peak;
        }

        float withSound = Heard();
        soundSwitch.Switch();
        float silenced = Heard();
        string offLabel = soundSwitch.label!.Value;
        // Must be read before the second Switch, which turns the sound on again.
        bool stored = !GameSettings.SoundOn(runtime.Prefs);
        soundSwitch.Switch();
        float back = Heard();

        Assert.True(withSound > 0.01f, $"nothing heard with the sound on ({withSound})");
        // Exactly zero, so one faint sample within the two seconds, from the effect or the bike,
        // fails the test.
        Assert.Equal(0f, silenced);
        Assert.Equal("SOUND  OFF", offLabel);
        Assert.True(stored, "the switch did not store the sound as off");
        Assert.True(back > 0.01f, $"switching the sound back on is not heard ({back})");
    }
}
