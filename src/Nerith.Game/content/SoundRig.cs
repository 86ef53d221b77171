using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Game.Audio;
using Nerith.Game.Bike;

namespace Nerith.Game.Content;

/// <summary>
/// The world's sound: the effects table and the music switch on the managers, the riding song that
/// travels with the player, and the engine's layers on the bike.
/// </summary>
public static class SoundRig
{
    public sealed record Parts(AudioManager Audio, SongManager Song, BikeSfx Engine);

    // The engine's mix, as the sound designer set it: idle, throttle and boost on their own layers,
    // three hums taking over from each other as the bike gets faster.
    const int Idle = 0, Throttle = 1, Boost = 2;
    static readonly int[] SpeedLayers = [3, 4, 5];
    static readonly Vector2[] SpeedBands = [new(0f, 0.35f), new(0.25f, 0.7f), new(0.6f, 1f)];
    static readonly float[] SpeedVolumes = [0.35f, 0.3f, 0.3f];

    /// <summary>
    /// Builds the sound into a scene. Call it before the hub is added: the song sets its source up on its
    /// first frame, and the hub's start-up must come after it to apply the stored music switch.
    /// </summary>
    public static Parts Build(Runtime runtime, SceneObject managers, SceneObject player, SceneObject bike, HudReferences hud, SceneWiring? wiring = null)
    {
        wiring ??= new SceneWiring();
        GameSoundSet clips = GameSounds.For(runtime);

        SceneObject songObject = player.CreateChild("RidingSong", Vector3.Zero);
        AudioSource songSource = songObject.AddComponent<AudioSource>();
        songSource.Clip = clips.RidingSong;
        songSource.Loop = true;
        songSource.PlayOnAwake = true;
        songSource.Volume = 0f;
        songSource.IsMusic = true;
        SongManager song = songObject.AddComponent<SongManager>();

        AudioSource effects = managers.CreateChild("SoundEffects", Vector3.Zero).AddComponent<AudioSource>();
        AudioManager audio = managers.AddComponent<AudioManager>();
        wiring.Set(audio, ref audio.music, songSource);
        wiring.Set(audio, ref audio.Source1, effects);
        audio.Item1Clip = clips.Item1;
        audio.Item2Clip = clips.Item2;
        audio.powerDownClip = clips.PowerDown;
        audio.zoneChangeClip = clips.ZoneChange;
        audio.EnemyLockOnClip = clips.EnemyLockOn;
        audio.ConstructedClip = clips.Constructed;
        wiring.Set(audio, ref audio.musicTextPause, hud.MusicLabel);
        hud.MusicSwitch.Clicked += audio.SwitchMusic;

        return new Parts(audio, song, Engine(bike, clips));
    }

    /// <summary>The song follows the rider on and off the bike.</summary>
    public static void BindRiding(Parts parts, BikeControls controls)
    {
        controls.Mounted += parts.Song.Mounted;
        controls.Dismounted += parts.Song.Dismounted;
    }

    /// <summary>The engine's layers on a bike that carries <see cref="Bike.Bike"/>, <see cref="BikeEngine"/> and <see cref="BikeBoost"/>.</summary>
    public static BikeSfx Engine(SceneObject bike, GameSoundSet clips)
    {
        SceneObject engine = bike.CreateChild("EngineSound", Vector3.Zero);
        AudioClip[] layers = [clips.EngineIdle, clips.EngineThrottle, clips.EngineBoost, clips.EngineLow, clips.EngineMid, clips.EngineHigh];
        var sources = new AudioSource[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            AudioSource layer = engine.AddComponent<AudioSource>();
            layer.Clip = layers[i];
            layer.Loop = true;
            layer.PlayOnAwake = true;
            layer.Volume = 0f;
            // Heard from the saddle; a parked bike hums only to those close by.
            layer.SpatialBlend = 1f;
            layer.MinDistance = 4f;
            layer.MaxDistance = 120f;
            sources[i] = layer;
        }

        BikeSfx sfx = engine.AddComponent<BikeSfx>();
        sfx.engineAudioSources = sources;
        sfx.standstillIndex = Idle;
        sfx.throttleIndex = Throttle;
        sfx.boostIndex = Boost;
        sfx.engineIndexes = (int[])SpeedLayers.Clone();
        sfx.engineRanges = (Vector2[])SpeedBands.Clone();
        sfx.engineVolumes = (float[])SpeedVolumes.Clone();
        sfx.standVolume = 0.2f;
        sfx.throttleVolume = 0.25f;
        sfx.boostVolume = 0.35f;
        sfx.bike = bike;
        return sfx;
    }
}
