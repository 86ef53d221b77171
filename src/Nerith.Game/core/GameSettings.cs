using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;
using Nerith.Engine.Storage;
using Nerith.Game.Content;
using Nerith.Game.Items;

namespace Nerith.Game.Core;

/// <summary>
/// The player's graphics and control settings as the preference store keeps them, and what each value
/// does to the engine. The menu changes them; the program applies the stored ones at start so a world
/// opened directly runs with the same frame rate, pass-through depth and quality.
/// </summary>
public static class GameSettings
{
    public const string QualityWasSetKey = nameof(SavingManager.Prefs.QualityWasSet);
    public const string TexturesKey = nameof(SavingManager.Prefs.Textures);
    public const string FpsKey = nameof(SavingManager.Prefs.Fps);
    public const string ResolutionKey = nameof(SavingManager.Prefs.Resolution);
    public const string OriginalWidthKey = nameof(SavingManager.Prefs.OriginalWidth);
    public const string OriginalHeightKey = nameof(SavingManager.Prefs.OriginalHeight);
    public const string FpsCounterKey = nameof(SavingManager.Prefs.FpsCounterOn);
    public const string MusicKey = nameof(SavingManager.Prefs.MusicOn);

    /// <summary>Desktop additions beside the keys above: the window covers the monitor; the look sensitivity (0..1);
    /// every sound but the music is silenced (0, or no key, means sound plays).</summary>
    public const string FullScreenKey = "FullScreen";
    public const string SensitivityKey = "Sensitivity";
    public const string SoundMutedKey = "SoundMuted";

    // The settings beside the first ones, each with its key, default and range; the widgets that show
    // them and the code that applies them read them here.
    public static readonly RangeSetting MasterVolume = new("MasterVolume", 1f, 0f, 1f);
    public static readonly RangeSetting MusicVolume = new("MusicVolume", 1f, 0f, 1f);
    public static readonly RangeSetting EffectsVolume = new("EffectsVolume", 1f, 0f, 1f);
    /// <summary>The walking and riding view's vertical angle, degrees.</summary>
    public static readonly RangeSetting FieldOfView = new("FieldOfView", 60f, 50f, 100f);
    /// <summary>Pushing forward (mouse or stick) looks down.</summary>
    public static readonly SwitchSetting InvertLook = new("InvertLook", false);
    public static readonly FrameRateChoice FrameRate = new();
    public static readonly SwitchSetting VSync = new("VSync", true);
    /// <summary>The letters of the HUD and the menus, as a scale of their laid-out size (<see cref="TextScales"/>).</summary>
    public static readonly ChoiceSetting TextSize = new("TextSize", 1, ["SMALL", "NORMAL", "LARGE", "LARGEST"]);
    public static readonly float[] TextScales = [0.85f, 1f, 1.25f, 1.5f];
    /// <summary>Zone colours, shield bars and the radar in colours told apart with any colour vision.</summary>
    public static readonly SwitchSetting ColourBlindPalette = new("ColourBlindPalette", false);
    /// <summary>A line of text on screen for each sound that tells the player something.</summary>
    public static readonly SwitchSetting Captions = new("Captions", false);

    /// <summary>What a first launch chooses: the middle quality, 60 frames per second, 0.8 of the screen.</summary>
    public const int DefaultQuality = 1, DefaultFps = 1, DefaultResolution = 1;

    /// <summary>The touch input's own starting scaling of 9, as a point of the slider's 1..15 range.</summary>
    public const float DefaultSensitivity = (9f - 1f) / 14f;

    /// <summary>Screen-size scales by resolution index.</summary>
    public static readonly float[] ResolutionScales = [0.6f, 0.8f, 1.0f];

    public const int QualityLevels = 3;

    /// <summary>The cap an "Fps" value leaves with the finer stored choice (30 for 0; 60, 120, 144 or none otherwise).</summary>
    public static int FrameRateFor(PreferenceStore prefs, int fpsIndex) => FrameRateChoice.Rates[FrameRateChoice.Resolve(prefs, fpsIndex)];

    /// <summary>Uncapped frames come at least as often as 60 a second: the shallow depth.</summary>
    public static float PassThroughFor(int frameRate) => Director.PassThroughForFrameRate(frameRate == 0 ? int.MaxValue : frameRate);

    public static void ApplyFrameRate(Runtime runtime, int fpsIndex)
    {
        int rate = FrameRateFor(runtime.Prefs, fpsIndex);
        runtime.Screen.TargetFrameRate = rate;
        Director.collisionPassThrough = PassThroughFor(rate);
    }

    /// <summary>
    /// Quality levels: 0 draws no screen effects, ground detail or props, half the dust, sees 70 % as far and drops terrain detail sooner; 1 is
    /// the scene as built with its effects, ground detail and props; 2 adds 4× multisampling and sees 30 % further in finer detail.
    /// </summary>
    public static void ApplyQuality(RenderSettings render, int level)
    {
        if (level is < 0 or >= QualityLevels)
        {
            Log.Warning($"Quality level {level} does not exist; using {DefaultQuality}");
            level = DefaultQuality;
        }
        render.PostEffects = level > 0;
        render.DrawDistance = level switch { 0 => 0.7f, 1 => 1f, _ => 1.3f };
        render.LodBias = level switch { 0 => 0.7f, 1 => 1f, _ => 1.5f };
        render.Msaa = level >= 2 || LaunchSettings.Msaa ? 4 : 0;
        // The lowest level sheds the costly looks: the ground's shader detail, the scattered props, half the dust.
        render.GroundDetail = level > 0 ? 1f : 0f;
        render.GroundProps = level > 0;
        render.EffectDensity = level > 0 ? 1f : 0.5f;
    }

    /// <summary>The window size of a resolution choice: a scale of the screen recorded at first launch, truncated.</summary>
    public static (int width, int height) ResolutionFor(int index, int originalWidth, int originalHeight)
    {
        float scale = ResolutionScales[Math.Clamp(index, 0, ResolutionScales.Length - 1)];
        return ((int)(scale * originalWidth), (int)(scale * originalHeight));
    }

    /// <summary>Applies the stored quality, frame rate, vertical sync, text size and volumes (the first launch's defaults when none were chosen yet).</summary>
    public static void ApplyStored(Runtime runtime)
    {
        PreferenceStore prefs = runtime.Prefs;
        bool chosen = prefs.GetInt(QualityWasSetKey) != 0;
        ApplyQuality(runtime.Render, chosen ? prefs.GetInt(TexturesKey) : DefaultQuality);
        ApplyFrameRate(runtime, chosen ? prefs.GetInt(FpsKey) : DefaultFps);
        runtime.Screen.VSync = VSync.Read(prefs);
        runtime.Widgets.TextScale = TextScales[TextSize.Read(prefs)];
        ApplySound(runtime);
    }

    public static bool SoundOn(PreferenceStore prefs) => prefs.GetInt(SoundMutedKey) == 0;

    /// <summary>Stores the other state of the sound switch and applies it at once.</summary>
    public static void SwitchSound(Runtime runtime)
    {
        runtime.Prefs.SetInt(SoundMutedKey, SoundOn(runtime.Prefs) ? 1 : 0);
        ApplySound(runtime);
    }

    /// <summary>The volumes as stored; the sound switch silences the effects whatever their slider says.</summary>
    public static void ApplySound(Runtime runtime)
    {
        PreferenceStore prefs = runtime.Prefs;
        runtime.Audio.MasterVolume = MasterVolume.Read(prefs);
        runtime.Audio.MusicVolume = MusicVolume.Read(prefs);
        runtime.Audio.EffectsVolume = SoundOn(prefs) ? EffectsVolume.Read(prefs) : 0f;
    }

    /// <summary>The stored look sensitivity, 0..1; the touch input's own default when none (or nonsense) is stored.</summary>
    public static float Sensitivity(PreferenceStore prefs)
    {
        float value = prefs.GetFloat(SensitivityKey, DefaultSensitivity);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultSensitivity;
    }

    public static void StoreSensitivity(PreferenceStore prefs, float value)
    {
        if (float.IsFinite(value)) prefs.SetFloat(SensitivityKey, Math.Clamp(value, 0f, 1f));
    }
}
