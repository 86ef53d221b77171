using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// With captions on, the sounds that tell the player something are written on screen for a few seconds:
/// the radiation warning of a zone, the shields running out, a drone locked close ahead.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    public const float ShownFor = 3f;

    public Text? caption;
    public AudioManager? audio;

    float shownUntil = -1f;
    bool subscribed;

    public static string? CaptionOf(AudioManager.Sounds sound) => sound switch
    {
        AudioManager.Sounds.ZoneChange => "[RADIATION WARNING]",
        AudioManager.Sounds.PowerDown => "[SHIELDS DEPLETED]",
        AudioManager.Sounds.EnemyLockOn => "[DRONE CLOSE: LOCKED ON]",
        _ => null,
    };

    protected override void Start()
    {
        audio ??= Runtime.FindWithTag("Managers")?.GetComponent<AudioManager>();
        Subscribe();
        if (caption != null) caption.Enabled = false;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (audio != null && subscribed) audio.SoundPlayed -= Heard;
        subscribed = false;
    }

    void Subscribe()
    {
        if (audio == null || subscribed) return;
        audio.SoundPlayed += Heard;
        subscribed = true;
    }

    void Heard(AudioManager.Sounds sound)
    {
        if (caption == null || !GameSettings.Captions.Read(Runtime.Prefs) || CaptionOf(sound) is not string text) return;
        caption.Value = text;
        caption.Enabled = true;
        shownUntil = Time.UnscaledTime + ShownFor;
    }

    protected override void Update()
    {
        if (caption != null && caption.Enabled && Time.UnscaledTime >= shownUntil) caption.Enabled = false;
    }
}
