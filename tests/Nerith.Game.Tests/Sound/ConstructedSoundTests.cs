/*
 * Builds a constructor station with a given kit and checks that the construction clip reaches the
 * effects source when an item is built, and that the source stays empty and silent otherwise.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Game.Audio;
using Nerith.Game.Content;
using Nerith.Game.Tests.Stations;

namespace Nerith.Game.Tests.Sound;

[Collection("Director")]
public class ConstructedSoundTests
{
    /// <summary>
    /// The two kits differ only in Iridium, so its absence alone has to stop both the build and the
    /// sound.
    /// </summary>
    [Theory]
    [InlineData("Copper@0x1 Iridium@1x1 Energy@2x5", true)]
    [InlineData("Copper@0x1 Energy@2x5", false)]
    public void The_constructor_plays_its_sound_only_when_an_item_is_built(string kit, bool built)
    {
        using var w = new StationsWorld(kit);
        AudioClip done = GameSounds.For(w.Runtime).Constructed;
        AudioSource effects = w.Runtime.Build(() => w.Managers.CreateChild("Effects", Vector3.Zero).AddComponent<AudioSource>());
        AudioManager audio = w.Runtime.Build(() => w.Managers.AddComponent<AudioManager>());
        audio.Source1 = effects;
        audio.ConstructedClip = done;
        // Init follows the clip assignment because it fills the sound table from the clip fields.
        audio.Init();
        w.Constructor.audioManager = audio;
        w.Constructor.Activate();
        w.Seconds(1.1f);
        w.Constructor.OpenUISection(1);
        w.Click(w.Constructor.createdButtons[0]);

        w.Constructor.ConstructItem();

        Assert.Equal(built, effects.IsPlaying);
        Assert.Equal(built ? done : null, effects.Clip);
    }
}
