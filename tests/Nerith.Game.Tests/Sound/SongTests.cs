/*
 * Checks the riding song's volume fades over simulated time. The rig puts a song manager beside an
 * audio source with a silent clip and steps one frame so that start-up is done; the tests then
 * call Mounted and Dismounted and read the volume after set times. A mount waits 3 s and rises at
 * 0.2 per second to 0.5; a dismount falls at 0.5 per second to 0. Fades are independent of each
 * other, so several tests overlap them.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Audio;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Sound;

public class SongTests
{
    const float Dt = 1f / 60f;

    sealed class Rig
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        public readonly HeadlessHost Host;
        public readonly SongManager Song;
        public readonly AudioSource? Source;

        public Rig(bool withSource = true)
        {
            (Song, Source) = Runtime.Build(() =>
            {
                SceneObject obj = Runtime.CreateObject("Song");
                AudioSource? source = null;
                // Volume and enabled state start opposite to what the song should set, so the
                // start-up test cannot pass on defaults. The clip lasts 20 s, enough for the seek
                // to 14 s.
                if (withSource)
                {
                    source = obj.AddComponent<AudioSource>();
                    // Long enough to seek into; silence is enough to follow the volume.
                    source.Clip = AudioClip.FromSamples("Song", new float[8000 * 20], 8000);
                    source.Loop = true;
                    source.Volume = 1f;
                    source.Enabled = false;
                }
                return (obj.AddComponent<SongManager>(), source);
            });
            Host = new HeadlessHost(Runtime, Dt);
            Host.Step();
        }

        public float Volume => Source!.Volume;
    }

    [Fact]
    public void At_start_the_song_is_enabled_positional_silent_and_fourteen_seconds_in()
    {
        var rig = new Rig();
        AudioSource source = rig.Source!;
        Assert.Same(source, rig.Song.audio);
        Assert.True(source.Enabled);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(1f, source.PanStereo);
        Assert.Equal(0f, source.Volume);
        Assert.Equal(14f, source.Time, 2);
    }

    [Fact]
    public void A_mount_waits_three_seconds_then_rises_to_half_volume_in_two_and_a_half()
    {
        var rig = new Rig();
        rig.Song.Mounted();

        rig.Host.RunSeconds(2.9f);
        Assert.Equal(0f, rig.Volume);

        // The remaining 0.1 s of waiting plus half the rise: 1.25 s at 0.2 per second is 0.25. The
        // tolerance of 0.02 equals 0.1 s of rise, or six frames.
        rig.Host.RunSeconds(0.1f + 1.25f);
        Assert.InRange(rig.Volume, 0.25f - 0.02f, 0.25f + 0.02f);

        // The rise stops on the first frame at or above 0.5 without being cut back, so it may
        // overshoot by up to one frame's step, 0.2 / 60.
        rig.Host.RunSeconds(1.35f);
        Assert.InRange(rig.Volume, 0.5f, 0.5f + 0.2f * Dt);
        rig.Host.RunSeconds(2f);
        Assert.InRange(rig.Volume, 0.5f, 0.5f + 0.2f * Dt);
    }

    [Fact]
    public void A_dismount_falls_from_half_volume_to_silence_in_one_second()
    {
        var rig = new Rig();
        // Set directly, which skips the mount's wait and rise.
        rig.Source!.Volume = 0.5f;
        rig.Song.Dismounted();

        rig.Host.RunSeconds(0.5f);
        Assert.InRange(rig.Volume, 0.25f - 0.02f, 0.25f + 0.02f);

        rig.Host.RunSeconds(0.55f);
        Assert.Equal(0f, rig.Volume);
    }

    [Fact]
    public void Mount_then_dismount_within_the_wait_finds_silence_and_the_rise_still_comes_after_its_wait()
    {
        var rig = new Rig();
        rig.Song.Mounted();
        rig.Host.RunSeconds(1f);
        rig.Song.Dismounted();
        rig.Host.Step();
        Assert.Equal(0f, rig.Volume);

        // The fade-out ended at once; the fade-in's wait ends 3 s after the mount and it rises from 0.
        rig.Host.RunSeconds(1.9f);
        Assert.Equal(0f, rig.Volume);
        rig.Host.RunSeconds(0.1f + 1.25f);
        Assert.InRange(rig.Volume, 0.25f - 0.02f, 0.25f + 0.02f);
    }

    [Fact]
    public void A_dismount_during_the_rise_competes_with_it_until_the_fall_ends_then_the_rise_goes_on()
    {
        var rig = new Rig();
        rig.Song.Mounted();
        // One second past the wait, the rise has reached about 0.2.
        rig.Host.RunSeconds(3f + 1f);
        float reached = rig.Volume;
        Assert.InRange(reached, 0.2f - 0.02f, 0.2f + 0.02f);

        // The fall writes after the rise each frame, so it is what the source holds while it lasts.
        rig.Song.Dismounted();
        // The first factor is the time of the whole fall and the second takes half of it: from 0.2
        // the fall lasts 0.4 s, so after 0.2 s about 0.1 is left.
        rig.Host.RunSeconds(reached / 0.5f * 0.5f);
        Assert.InRange(rig.Volume, reached / 2f - 0.02f, reached / 2f + 0.02f);

        // By the end of the fall the rise has climbed for the same 0.4 s unseen, so the volume
        // jumps to about 0.2 + 0.2 * 0.4 = 0.28.
        rig.Host.RunSeconds(reached / 0.5f * 0.5f + 2f * Dt);
        // The rise kept its own copy, which has climbed meanwhile: it takes over again.
        Assert.InRange(rig.Volume, reached + 0.2f * (reached / 0.5f) - 0.02f, reached + 0.2f * (reached / 0.5f) + 0.02f);
        rig.Host.RunSeconds(3f);
        Assert.InRange(rig.Volume, 0.5f, 0.5f + 0.2f * Dt);
    }

    [Fact]
    public void Mounting_twice_runs_two_rises_and_the_song_settles_at_half_volume()
    {
        var rig = new Rig();
        rig.Song.Mounted();
        rig.Host.RunSeconds(3f + 0.5f);
        // The first rise ends 5.5 s after the first mount, while the second's wait lasts until 6.5
        // s.
        rig.Song.Mounted();
        // The first rise reaches 0.5 before the second's wait ends; the second then finds nothing to do.
        rig.Host.RunSeconds(3f + 1f);
        Assert.InRange(rig.Volume, 0.5f, 0.5f + 0.2f * Dt);
        rig.Host.RunSeconds(2f);
        Assert.InRange(rig.Volume, 0.5f, 0.5f + 0.2f * Dt);
    }

    [Fact]
    public void Without_a_source_the_song_logs_and_its_fades_do_nothing()
    {
        // Opened before the rig, because the error is logged during the rig's first frame.
        using var log = new LogCapture();
        var rig = new Rig(withSource: false);
        Assert.Single(log.Errors);

        rig.Song.Mounted();
        rig.Song.Dismounted();
        // Long enough to pass the 3 s wait, so the rise itself also runs without a source.
        rig.Host.RunSeconds(4f);
        Assert.Null(rig.Song.audio);
    }
}
