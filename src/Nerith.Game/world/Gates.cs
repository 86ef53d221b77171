using System.Collections;
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Game.Items;

namespace Nerith.Game.World;

/// <summary>
/// The great two-winged gate. Its prompt asks for energy until the scene marks it enterable, but it
/// opens when used either way: both wings slide apart while the background song fades out.
/// </summary>
public sealed class Gates : InteractionObject
{
    const float SongFadeSeconds = 6f;

    public SceneObject? gateLeft, gateRight;
    /// <summary>The opening sound.</summary>
    public AudioSource? gate;
    /// <summary>The background song that fades when the gate opens.</summary>
    public AudioSource? song;
    /// <summary>Distance each wing has moved so far.</summary>
    public float gateLeftDelta, gateRightDelta;
    /// <summary>Distance each wing travels.</summary>
    public float targetDelta = 200f;
    /// <summary>Wing speed, units per second.</summary>
    public float speed = 32f;
    public float songVolume = 1f;

    protected override void OnCreate()
    {
        canActivate = false;
        label = "Collect Energy to Enter";
        base.OnCreate();
    }

    /// <summary>Marks the gate as enterable; only the prompt's wording changes.</summary>
    public void CanBeActivated()
    {
        canActivate = true;
        label = "Enter";
    }

    public override void Activate()
    {
        gate?.Play();
        StartRoutine(OpenLeft());
        StartRoutine(OpenRight());
        StartRoutine(FadeSong());
    }

    IEnumerator OpenLeft()
    {
        while (gateLeftDelta < targetDelta)
        {
            float step = Time.DeltaTime * speed;
            gateLeftDelta += step;
            if (gateLeft != null) gateLeft.Transform.LocalPosition += new Vector3(step, 0f, 0f);
            yield return null;
        }
    }

    IEnumerator OpenRight()
    {
        while (gateRightDelta < targetDelta)
        {
            float step = Time.DeltaTime * speed;
            gateRightDelta += step;
            if (gateRight != null) gateRight.Transform.LocalPosition -= new Vector3(step, 0f, 0f);
            yield return null;
        }
    }

    IEnumerator FadeSong()
    {
        if (song == null) yield break;
        songVolume = song.Volume;
        while (songVolume > 0f)
        {
            songVolume = MathF.Max(0f, songVolume - Time.DeltaTime / SongFadeSeconds);
            song.Volume = songVolume;
            yield return null;
        }
    }
}
