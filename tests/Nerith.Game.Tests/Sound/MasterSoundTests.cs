/*
 * Runs the real world scene headless to check that the audio manager, pause label, constructor and
 * riding song are connected and work together. Start stores the music setting if one is given,
 * builds the world and steps three frames, after which the tests switch the music or mount the
 * bike. Both tests deactivate the managers at the end, even on failure.
 */
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Sound;

/// <summary>The sound as the real world scene wires it.</summary>
[Collection("Director")]
public class MasterSoundTests
{
    static (Runtime, HeadlessHost, MasterWorld) Start(int? musicSetting)
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        // Stored before the world is created, so the audio manager finds it when it sets itself
        // up. Null leaves the key absent.
        if (musicSetting is int stored) runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MusicOn), stored);
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(3);
        return (runtime, host, world);
    }

    [Fact]
    public void A_stored_music_off_still_holds_after_the_song_has_set_itself_up_and_the_pause_switch_turns_it_back_on()
    {
        var (runtime, host, world) = Start(musicSetting: 1);
        try
        {
            AudioManager audio = world.Managers.RequireComponent<AudioManager>();
            Assert.Same(world.Hud.MusicLabel, audio.musicTextPause);
            Assert.Same(audio, world.Managers.RequireComponent<ConstructorManager>().audioManager);
            // The song manager enables its source at start-up, so finding it disabled after three
            // frames shows that the stored setting had the last word. A stored 1 means off.
            Assert.False(audio.music!.Enabled);
            Assert.Equal("MUSIC  OFF", world.Hud.MusicLabel.Value);

            audio.SwitchMusic();
            host.Step();

            Assert.True(audio.music.Enabled);
            Assert.True(audio.music.IsPlaying);
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, runtime.Prefs.GetInt(nameof(SavingManager.Prefs.MusicOn), -1));
            Assert.Equal("MUSIC  ON", world.Hud.MusicLabel.Value);
        }
        finally { world.Managers.SetActive(false); }
    }

    [Fact]
    public void Mounting_the_bike_fades_the_riding_song_in_and_dismounting_fades_it_out()
    {
        var (_, host, world) = Start(musicSetting: null);
        try
        {
            AudioManager audio = world.Managers.RequireComponent<AudioManager>();
            AudioSource song = audio.music!;
            BikeControls controls = world.Player.RequireComponent<BikeControls>();
            Assert.Equal(0f, song.Volume);
            Assert.True(song.IsPlaying);

            controls.MountBike(true, false);
            // The fade-in waits 3 s and rises for 2.5 s, so 6 s covers it; the fall below takes 1
            // s.
            host.RunSeconds(6f);
            Assert.True(song.Volume >= 0.5f);

            controls.MountBike(false, true);
            host.RunSeconds(1.1f);
            Assert.Equal(0f, song.Volume);
        }
        finally { world.Managers.SetActive(false); }
    }
}
