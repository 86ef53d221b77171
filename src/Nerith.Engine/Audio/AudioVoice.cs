namespace Nerith.Engine.Audio;

/// <summary>One clip being played by a source: its main clip or one of its one-shots.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;

    /// <summary>Read position in clip frames; fractional because pitch resamples.</summary>
    public double Position;

    /// <summary>Extra gain of a one-shot (1 for the main clip).</summary>
    public float VolumeScale;

    /// <summary>Gains reached at the end of the last mix; the next mix ramps from them so changes never click.</summary>
    public float GainLeft, GainRight;
    public bool HasGain;

    public bool Active;

    /// <summary>When a one-shot started, to replace the oldest when the pool is full.</summary>
    public long Stamp;

    public void Start(AudioClip clip, double position, float volumeScale, long stamp)
    {
        Clip = clip;
        Position = position;
        VolumeScale = volumeScale;
        HasGain = false;
        Active = true;
        Stamp = stamp;
    }
}
