using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;
using Nerith.Game.Items;

namespace Nerith.Game.Audio;

/// <summary>
/// The six interface and event sounds, all through one shared source so a new one cuts off the last,
/// and the music switch, kept in the preferences.
/// </summary>
public sealed class AudioManager : Component
{
    public enum Sounds
    {
        Item1 = 0,
        Item2 = 1,
        PowerDown = 2,
        ZoneChange = 3,
        EnemyLockOn = 4,
        Constructed = 5,
    }

    const string MusicKey = nameof(SavingManager.Prefs.MusicOn);
    const string MusicOnText = "MUSIC  ON";
    const string MusicOffText = "MUSIC  OFF";

    /// <summary>The background music.</summary>
    public AudioSource? music;
    /// <summary>Every sound effect plays here.</summary>
    public AudioSource? Source1;
    public AudioClip? Item1Clip;
    public AudioClip? Item2Clip;
    public AudioClip? powerDownClip;
    public AudioClip? zoneChangeClip;
    public AudioClip? EnemyLockOnClip;
    public AudioClip? ConstructedClip;
    public readonly Dictionary<Sounds, AudioClip?> soundsDict = new(6);
    /// <summary>Raised for every effect played, so the captions can write it.</summary>
    public event Action<Sounds>? SoundPlayed;
    /// <summary>The music switch's label in the pause menu.</summary>
    public Text? musicTextPause;

    public void Init()
    {
        soundsDict.Clear();
        soundsDict[Sounds.Item1] = Item1Clip;
        soundsDict[Sounds.Item2] = Item2Clip;
        soundsDict[Sounds.PowerDown] = powerDownClip;
        soundsDict[Sounds.ZoneChange] = zoneChangeClip;
        soundsDict[Sounds.EnemyLockOn] = EnemyLockOnClip;
        soundsDict[Sounds.Constructed] = ConstructedClip;
        SetMusic();
    }

    public void PlaySound(Sounds soundType)
    {
        if (!soundsDict.TryGetValue(soundType, out AudioClip? clip) || clip == null || Source1 == null)
        {
            Log.Warning($"{this}: no clip or no effects source for the sound {soundType}; nothing plays");
            return;
        }
        // Setting the clip stops whatever the shared source was playing.
        Source1.Clip = clip;
        Source1.Play();
        SoundPlayed?.Invoke(soundType);
    }

    /// <summary>Applies the stored setting. The key is inverted: 0, or no key at all, means music plays.</summary>
    public void SetMusic()
    {
        bool on = Runtime.Prefs.GetInt(MusicKey) == 0;
        if (music != null) music.Enabled = on;
        if (musicTextPause != null) musicTextPause.Value = on ? MusicOnText : MusicOffText;
    }

    public void SwitchMusic()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(MusicKey, prefs.GetInt(MusicKey) == 0 ? 1 : 0);
        SetMusic();
    }
}
