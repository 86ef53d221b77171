/*
 * Checks the audio manager's one-shot sounds and its music switch on a small rig built in code.
 * Clips are assigned to the manager's fields, Init turns them into a lookup table and applies the
 * stored music setting, and PlaySound then plays from that table on one shared source. The host's
 * audio sink collects what is mixed, so some tests compare the output with clip samples directly.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Content;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Sound;

public class SoundEffectsTests
{
    /// <summary>
    /// The stored value is inverted: 0 or no value means music on, any other integer means off.
    /// </summary>
    const string MusicKey = nameof(SavingManager.Prefs.MusicOn);

    sealed class Rig
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        public readonly HeadlessHost Host;
        public readonly AudioManager Audio;
        public readonly AudioSource Music, Effects;
        public readonly Text Label;
        public readonly List<float> Heard = new();

        /// <summary>
        /// The prefs callback runs before anything is built, so Init finds the stored value.
        /// Passing init as false lets a test change the fields first or see the manager before
        /// Init.
        /// </summary>
        public Rig(Action<Runtime>? prefs = null, bool init = true)
        {
            prefs?.Invoke(Runtime);
            (Audio, Music, Effects, Label) = Runtime.Build(() =>
            {
                SceneObject managers = Runtime.CreateObject("Managers");
                AudioSource music = managers.CreateChild("Music", Vector3.Zero).AddComponent<AudioSource>();
                AudioSource effects = managers.CreateChild("Effects", Vector3.Zero).AddComponent<AudioSource>();
                Text label = managers.CreateChild("Label", Vector3.Zero).AddComponent<Text>();
                AudioManager audio = managers.AddComponent<AudioManager>();
                GameSoundSet clips = GameSounds.For(Runtime);
                audio.music = music;
                audio.Source1 = effects;
                audio.Item1Clip = clips.Item1;
                audio.Item2Clip = clips.Item2;
                audio.powerDownClip = clips.PowerDown;
                audio.zoneChangeClip = clips.ZoneChange;
                audio.EnemyLockOnClip = clips.EnemyLockOn;
                audio.ConstructedClip = clips.Constructed;
                audio.musicTextPause = label;
                return (audio, music, effects, label);
            });
            // Blocks hold interleaved stereo; the step of 2 keeps the left channel, giving one
            // value per frame to set against a mono clip.
            Host = new HeadlessHost(Runtime) { AudioSink = block => { for (int i = 0; i < block.Length; i += 2) Heard.Add(block[i]); } };
            if (init) Audio.Init();
        }
    }

    /// <summary>
    /// Built from the enum, so a new sound becomes a test case by itself; the array and count in
    /// the test below must then grow with it.
    /// </summary>
    public static TheoryData<AudioManager.Sounds> AllSounds() => new(Enum.GetValues<AudioManager.Sounds>());

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Each_sound_plays_its_own_clip_on_the_shared_source(AudioManager.Sounds sound)
    {
        var rig = new Rig();
        // Listed in the order of the enum's values, because the sound is cast to an index into
        // this array.
        AudioClip?[] fields = [rig.Audio.Item1Clip, rig.Audio.Item2Clip, rig.Audio.powerDownClip, rig.Audio.zoneChangeClip, rig.Audio.EnemyLockOnClip, rig.Audio.ConstructedClip];

        rig.Audio.PlaySound(sound);

        Assert.Same(fields[(int)sound], rig.Effects.Clip);
        Assert.True(rig.Effects.IsPlaying);
        Assert.Equal(6, rig.Audio.soundsDict.Count);
    }

    [Fact]
    public void Of_two_sounds_in_one_frame_only_the_second_is_heard()
    {
        var rig = new Rig();
        // Both calls come before any frame is mixed, and the second replaces the clip on the
        // shared source, so no sample of the first gets out.
        rig.Audio.PlaySound(AudioManager.Sounds.Item1);
        rig.Audio.PlaySound(AudioManager.Sounds.EnemyLockOn);
        rig.Host.Step();

        float[] second = rig.Audio.EnemyLockOnClip!.Samples;
        Assert.NotEmpty(rig.Heard);
        // The effects source is 2D and centred: what is heard is the second clip, sample for sample.
        for (int i = 0; i < rig.Heard.Count; i++)
            Assert.Equal(second[i], rig.Heard[i], 4);
        // Without this, a silent opening in the clip would let silent output pass.
        Assert.Contains(rig.Heard, s => MathF.Abs(s) > 0.01f);
    }

    [Fact]
    public void A_new_sound_cuts_off_the_one_still_playing()
    {
        var rig = new Rig();
        rig.Audio.PlaySound(AudioManager.Sounds.Constructed);
        rig.Host.Run(5);
        Assert.True(rig.Effects.IsPlaying);
        // Drops what was heard of the first sound, so index 0 of the capture lines up with the
        // first sample of the second.
        rig.Heard.Clear();

        rig.Audio.PlaySound(AudioManager.Sounds.Item2);
        rig.Host.Step();

        float[] blip = rig.Audio.Item2Clip!.Samples;
        for (int i = 0; i < rig.Heard.Count; i++)
            Assert.Equal(blip[i], rig.Heard[i], 4);
    }

    [Fact]
    public void A_sound_without_its_clip_is_logged_and_nothing_plays()
    {
        using var log = new LogCapture();
        var rig = new Rig(init: false);
        // Cleared before Init, since the table takes its clips from the fields at that point.
        rig.Audio.powerDownClip = null;
        rig.Audio.Init();

        rig.Audio.PlaySound(AudioManager.Sounds.PowerDown);

        Assert.False(rig.Effects.IsPlaying);
        Assert.True(log.Contains("PowerDown"));
    }

    [Fact]
    public void Before_init_the_table_is_empty_and_playing_is_refused()
    {
        using var log = new LogCapture();
        var rig = new Rig(init: false);

        Assert.Empty(rig.Audio.soundsDict);
        // The field does hold a clip here, but PlaySound goes by the table, which is still empty.
        rig.Audio.PlaySound(AudioManager.Sounds.Item1);
        Assert.False(rig.Effects.IsPlaying);
        Assert.True(log.Contains("Item1"));
    }

    [Fact]
    public void With_no_stored_setting_music_plays_and_one_switch_stores_it_off()
    {
        var rig = new Rig();
        // Init only reads the setting; the key first appears when the music is switched.
        Assert.False(rig.Runtime.Prefs.HasKey(MusicKey));
        Assert.Equal("MUSIC  ON", rig.Label.Value);
        Assert.True(rig.Music.Enabled);

        rig.Audio.SwitchMusic();

        Assert.Equal(1, rig.Runtime.Prefs.GetInt(MusicKey));
        Assert.Equal("MUSIC  OFF", rig.Label.Value);
        Assert.False(rig.Music.Enabled);

        rig.Audio.SwitchMusic();

        // With -1 as the default, a 0 here proves the key was written and is not just missing.
        Assert.Equal(0, rig.Runtime.Prefs.GetInt(MusicKey, -1));
        Assert.Equal("MUSIC  ON", rig.Label.Value);
        Assert.True(rig.Music.Enabled);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_stored_setting_is_inverted_any_value_but_zero_is_off(int stored, bool plays)
    {
        var rig = new Rig(rt => rt.Prefs.SetInt(MusicKey, stored));
        Assert.Equal(plays, rig.Music.Enabled);
        Assert.EndsWith(plays ? "ON" : "OFF", rig.Label.Value);
    }

    [Fact]
    public void An_unreadable_setting_reads_as_music_on()
    {
        // Stored as a float under a key that is read as an integer, the value 1 is not taken as
        // off: the result is the same as with no setting.
        var rig = new Rig(rt => rt.Prefs.SetFloat(MusicKey, 1f));
        Assert.True(rig.Music.Enabled);
        Assert.Equal("MUSIC  ON", rig.Label.Value);
    }
}
