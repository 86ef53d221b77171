using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Only enabled sources on active objects are heard; disabling one
/// stops it. <see cref="Play"/> starts at <see cref="Time"/>; <see cref="Stop"/> and reaching the end
/// of a clip that does not loop rewind to 0. One-shots overlay the main clip from a small pool.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int OneShotVoices = 4;

    /// <summary>Highest pitch accepted; beyond it resampling only skips samples.</summary>
    public const float MaxPitch = 8f;

    internal AudioVoice main;
    internal AudioVoice[]? oneShots;
    long oneShotCount;
    AudioClip? clip;
    float volume = 1f, pitch = 1f, panStereo, spatialBlend, minDistance = 1f, maxDistance = 500f;

    /// <summary>The main clip; changing it stops the main clip and rewinds.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            main.Active = false;
            main.Position = 0;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = Checked(value, 0f, 1f, volume, nameof(Volume)); }

    /// <summary>Playback speed: 2 plays twice as fast and an octave higher. 0..<see cref="MaxPitch"/>.</summary>
    public float Pitch { get => pitch; set => pitch = Checked(value, 0f, MaxPitch, pitch, nameof(Pitch)); }

    /// <summary>-1 (left) .. 1 (right), constant power.</summary>
    public float PanStereo { get => panStereo; set => panStereo = Checked(value, -1f, 1f, panStereo, nameof(PanStereo)); }

    /// <summary>0 = heard as is (2D), 1 = attenuated and panned from the listener (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Checked(value, 0f, 1f, spatialBlend, nameof(SpatialBlend)); }

    /// <summary>Closer than this a 3D source is at full volume (metres, above 0).</summary>
    public float MinDistance { get => minDistance; set => minDistance = Checked(value, 0.01f, float.MaxValue, minDistance, nameof(MinDistance)); }

    /// <summary>Beyond this a 3D source gets no quieter (metres).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Checked(value, 0.01f, float.MaxValue, maxDistance, nameof(MaxDistance)); }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Music has a switch of its own, so the mixer's effects volume leaves it alone.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Play the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>The main clip or a one-shot is sounding (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsPaused) return false;
            if (main.Active) return true;
            if (oneShots == null) return false;
            for (int i = 0; i < oneShots.Length; i++)
                if (oneShots[i].Active) return true;
            return false;
        }
    }

    /// <summary>Playback position of the main clip in seconds; setting it seeks (0..clip length).
    /// Hides the clock shortcut, which a source never needs.</summary>
    public new float Time
    {
        get => clip == null ? 0f : (float)(main.Position / clip.SampleRate);
        set
        {
            if (clip == null)
            {
                Log.Warning($"{this}: cannot seek without a clip");
                return;
            }
            if (!float.IsFinite(value) || value < 0f || value > clip.Length)
            {
                Log.Warning($"{this}: position {value} s is outside '{clip.Name}' (0..{clip.Length} s); clamped");
                value = float.IsFinite(value) ? Math.Clamp(value, 0f, clip.Length) : 0f;
            }
            main.Position = (double)value * clip.SampleRate;
        }
    }

    /// <summary>Plays the main clip from <see cref="Time"/>, or from the start if it is already playing.</summary>
    public void Play()
    {
        if (clip == null)
        {
            Log.Warning($"{this}: Play without a clip");
            return;
        }
        if (!CanSound()) return;
        double from = main.Active || IsPaused ? 0 : main.Position;
        main.Start(clip, from, 1f, 0);
        IsPaused = false;
    }

    /// <summary>Stops the main clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        main.Active = false;
        main.Position = 0;
        if (oneShots != null)
            for (int i = 0; i < oneShots.Length; i++) oneShots[i].Active = false;
        IsPaused = false;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source plays, with its volume, pitch and position.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!CanSound()) return;
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
        {
            Log.Warning($"{this}: one-shot volume {volumeScale} is not a gain; using 1");
            volumeScale = 1f;
        }
        oneShots ??= new AudioVoice[OneShotVoices];
        int slot = 0;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].Active) { slot = i; break; }
            if (oneShots[i].Stamp < oneShots[slot].Stamp) slot = i;
        }
        oneShots[slot].Start(oneShot, 0, volumeScale, ++oneShotCount);
    }

    /// <summary>The mixer reached the end of the main clip.</summary>
    internal void MainEnded()
    {
        main.Active = false;
        main.Position = 0;
    }

    protected override void OnEnable()
    {
        Runtime.Tracked<AudioSource>().Add(this);
        if (PlayOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.Tracked<AudioSource>().Remove(this);
    }

    // A source still being built (creation pending) may be told to play; a disabled one may not.
    bool CanSound()
    {
        if (Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed) return true;
        Log.Warning($"{this}: cannot play while disabled or inactive");
        return false;
    }

    float Checked(float value, float min, float max, float current, string what)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"{this}: {what} is not a number; kept at {current}");
            return current;
        }
        return Math.Clamp(value, min, max);
    }
}
