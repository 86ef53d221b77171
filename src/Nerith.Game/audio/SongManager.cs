using System.Collections;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Audio;

/// <summary>
/// The riding song: silent on foot, it swells in a few seconds after the rider mounts and falls away
/// quickly when they get off.
/// </summary>
public sealed class SongManager : Behaviour
{
    const string UpRoutine = "VolumeUp";
    const string DownRoutine = "VolumeDown";
    /// <summary>The song joins where it is already under way, not at its quiet opening.</summary>
    const float StartAt = 14f;
    const float FullVolume = 0.5f;
    const float RiseRate = 0.2f;
    const float FallRate = 0.5f;

    static readonly WaitSeconds mountPause = new(3f);

    public AudioSource? audio;
    public float spatial = 1f;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        if (audio == null)
        {
            Log.Error($"{this}: no audio source on this object; the riding song stays silent");
            return;
        }
        audio.Enabled = true;
        audio.SpatialBlend = spatial;
        audio.PanStereo = 1f;
        if (audio.Clip != null) audio.Time = StartAt;
        audio.Volume = 0f;
    }

    // Each fade keeps its own copy of the volume; one started while the other still runs competes
    // with it frame by frame until one of them ends.
    public void Mounted() => StartRoutine(VolumeUp(), UpRoutine);

    public void Dismounted() => StartRoutine(VolumeDown(), DownRoutine);

    IEnumerator VolumeUp()
    {
        yield return mountPause;
        if (audio == null) yield break;
        float volume = audio.Volume;
        while (volume < FullVolume)
        {
            volume += RiseRate * Time.DeltaTime;
            audio.Volume = volume;
            yield return null;
        }
    }

    IEnumerator VolumeDown()
    {
        if (audio == null) yield break;
        float volume = audio.Volume;
        while (volume > 0f)
        {
            volume -= FallRate * Time.DeltaTime;
            audio.Volume = volume;
            yield return null;
        }
    }
}
