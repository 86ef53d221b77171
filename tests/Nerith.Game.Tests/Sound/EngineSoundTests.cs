/*
 * Checks how the bike's engine sound is mixed from layered sources whose volumes follow throttle,
 * speed and boost. The band function is tested alone first, then a rig puts the sound component on
 * a flat-ground bike and steps it. The tests set the bike's inputs, run frames and compare layer
 * volumes with values recomputed from the component's own settings.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Tests.Bikes;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Sound;

[Collection("Director")]
public class EngineSoundTests
{
    /// <summary>
    /// The level is the position of s within the band, held to 0..1: for 0.475 in 0.25..0.7 it is
    /// 0.225 / 0.45 = 0.5. A negative speed, as in reverse, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f, 0.4f, 0.5f)]
    [InlineData(0.2f, 0.6f, 0.8f, 1f)]
    [InlineData(0.2f, 0.6f, 0.1f, 0f)]
    [InlineData(0.2f, 0.6f, 0.6f, 1f)]
    [InlineData(0.2f, 0.6f, 0.2f, 0f)]
    [InlineData(0f, 0.35f, -0.3f, 0f)]
    [InlineData(0.25f, 0.7f, 0.475f, 0.5f)]
    public void A_speed_band_fades_in_across_its_range_and_stays_full_above(float min, float max, float s, float level)
    {
        Assert.Equal(level, BikeSfx.BandLevel(s, new Vector2(min, max)), 4);
    }

    /// <summary>
    /// With min equal to max the usual division would be by zero, so the band has to act as a
    /// switch: 0.4 is below 0.5 and gives 0, 0.6 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f, 0f)]
    [InlineData(0.5f, 0.6f, 1f)]
    public void A_band_of_no_width_is_a_step_not_a_division_by_zero(float at, float s, float level)
    {
        Assert.Equal(level, BikeSfx.BandLevel(s, new Vector2(at, at)));
    }

    sealed class Rig : IDisposable
    {
        public readonly BikeRig Bike;
        public readonly BikeSfx Sfx;
        public readonly BikeEngine Engine;

        public Rig()
        {
            Bike = new BikeRig(BikeRig.Flat, new Vector3(0f, BikeRig.WheelRadius, 0f));
            (Sfx, Engine) = Bike.Runtime.Build(() =>
            {
                var bike = Bike.Bike.SceneObject;
                BikeEngine engine = bike.AddComponent<BikeEngine>();
                bike.AddComponent<BikeBoost>();
                return (SoundRig.Engine(bike, GameSounds.For(Bike.Runtime)), engine);
            });
        }

        public float Layer(int index) => Sfx.engineAudioSources[index].Volume;

        public void Dispose() => Bike.Dispose();
    }

    [Fact]
    public void At_a_standstill_only_the_idle_layer_sounds()
    {
        using var rig = new Rig();
        rig.Bike.Run(10);

        BikeSfx sfx = rig.Sfx;
        for (int i = 0; i < sfx.engineAudioSources.Length; i++)
            Assert.Equal(i == sfx.standstillIndex ? sfx.standVolume : 0f, rig.Layer(i), 3);
        // Silent layers keep playing, so volume alone decides which are heard.
        Assert.All(sfx.engineAudioSources, source => Assert.True(source.IsPlaying));
    }

    [Fact]
    public void Under_throttle_the_layers_follow_the_throttle_and_the_speed_bands()
    {
        using var rig = new Rig();
        rig.Bike.Run(2);
        rig.Bike.Bike.Throttle = 1f;
        BikeSfx sfx = rig.Sfx;
        // Guards against an empty pass: a bike that never moved would match the expected zeros in
        // the loop below.
        float topBand = 0f;

        for (int frame = 0; frame < 600; frame++)
        {
            rig.Bike.Run(1);
            // Read after the frame has run, because the volumes being compared were set from that
            // frame's speed.
            float s = rig.Bike.Bike.LocalVelocity.Z / rig.Engine.maxSpeed;
            Assert.Equal(sfx.throttleVolume, rig.Layer(sfx.throttleIndex), 4);
            for (int k = 0; k < sfx.engineIndexes.Length; k++)
                Assert.Equal(BikeSfx.BandLevel(s, sfx.engineRanges[k]) * sfx.engineVolumes[k], rig.Layer(sfx.engineIndexes[k]), 3);
            topBand = MathF.Max(topBand, rig.Layer(sfx.engineIndexes[0]));
        }
        // The ride got fast enough for the first band to sound.
        Assert.True(topBand > 0f);
    }

    [Fact]
    public void Holding_boost_half_a_second_gives_half_its_layer_and_releasing_fades_it_in_half_a_second()
    {
        using var rig = new Rig();
        BikeSfx sfx = rig.Sfx;
        rig.Bike.Run(1);
        rig.Bike.Bike.Boost = 1f;
        rig.Bike.RunSeconds(0.5f);
        // Boost time counts up while boost is held and scales the layer's volume linearly; after
        // release it must stop at exactly 0, not go below.
        Assert.InRange(sfx.boostTime, 0.49f, 0.51f);
        Assert.InRange(rig.Layer(sfx.boostIndex), 0.49f * sfx.boostVolume, 0.51f * sfx.boostVolume);

        rig.Bike.Bike.Boost = 0f;
        rig.Bike.RunSeconds(0.5f);
        Assert.Equal(0f, sfx.boostTime);
        Assert.Equal(0f, rig.Layer(sfx.boostIndex));
    }

    [Fact]
    public void A_layer_index_outside_the_sources_switches_the_engine_sound_off_with_a_log()
    {
        using var log = new LogCapture();
        using var rig = new Rig();
        // The array's length is the first index past its end, the smallest one that must be
        // refused.
        rig.Sfx.boostIndex = rig.Sfx.engineAudioSources.Length;
        AudioSource[] layers = rig.Sfx.engineAudioSources;

        rig.Bike.Bike.Boost = 1f;
        rig.Bike.Run(5);

        Assert.Contains(log.Errors, l => l.Message.Contains("layer index", StringComparison.Ordinal));
        Assert.All(layers, layer => Assert.Equal(0f, layer.Volume));
    }
}
