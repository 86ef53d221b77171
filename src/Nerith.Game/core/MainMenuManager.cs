using System.Collections;
using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.Storage;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Items;

namespace Nerith.Game.Core;

/// <summary>
/// The title menu of "MainMenu": its panels, the graphics and control settings (applied at once and
/// stored), the story pages, the progress reset and the way into the world with its loading panel.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public const string SceneName = "MainMenu";
    public const string WorldScene = "Master";

    public SceneObject? panelMain, panelQuality, panelStory, panelLoading, panelOptions;
    public SceneObject? resetModal;
    public SceneObject? versionDialog;
    /// <summary>The persistent cloud-services object.</summary>
    public SceneObject? serverManagerGO;
    public SceneObject? buttonStart;
    public int storyIndex;
    public SceneObject[] storyTexts = [];
    public Image[] storyProgress = [];
    public Sprite? progressEmpty, progressFull;
    /// <summary>The story's button: it turns the page, and on the last page it starts the world, so it says so.</summary>
    public Text? storyNextText;
    public const string StoryNextLabel = "NEXT";
    public const string StoryStartLabel = "START";
    public Button[] textureButtons = [], fpsButtons = [], resolutionButtons = [];
    public Text[] textureBtnTexts = [], fpsBtnTexts = [], resolutionBtnTexts = [];
    public Colour colorSelected = new(0.25f, 0.85f, 1f);
    public Colour colorNotSelected = new(0.62f, 0.74f, 0.80f);

    // Desktop additions: the loading panel's bar and line, the full-screen switch, the music switch and the sensitivity.
    public Image? loadingBar;
    public Text? loadingText;
    public Text? loadingPercent;
    public Text? fullScreenText;
    public Text? musicText;
    public Slider? sensitivitySlider;
    public Text? sensitivityValue;

    const string MusicOnText = "MUSIC  ON", MusicOffText = "MUSIC  OFF";
    const string SamplingText = "SHAPING THE PLANET", BuildingText = "BUILDING THE BASE";
    const string FailedText = "THE PLANET COULD NOT BE MADE";
    /// <summary>How long the failure stays on the loading panel before the title menu comes back.</summary>
    static readonly WaitUnscaledSeconds showFailure = new(3f);
    static readonly string?[] percents = new string?[101];
    static readonly WaitSeconds drawLoadingPanel = new(0.1f);

    /// <summary>Raised when the way into the world begins (start, or the story's last page).</summary>
    public event Action? LoadStarted;

    /// <summary>Set once the loading routine has asked for the world, so a second start does nothing.</summary>
    public bool Loading { get; private set; }

    PreferenceStore Prefs => Runtime.Prefs;

    protected override void Start()
    {
        Runtime.Time.TimeScale = 1f;
        Runtime.Time.ReleaseAll();
        Director.curScene = Director.GameScene.MainMenu;
        SavingManager.Bind(Runtime.Options.DataFolder, Runtime.Prefs);
        PointerCapture.Set(Runtime, false);
        // A menu built again made a second services object that removed itself: the reset must reach the one that lives.
        if (DontDestroy.destroyInstance is DontDestroy survivor && serverManagerGO?.GetComponent<DontDestroy>() != null)
            serverManagerGO = survivor.SceneObject;
        panelMain?.SetActive(true);
        panelQuality?.SetActive(false);
        panelStory?.SetActive(false);
        panelLoading?.SetActive(false);
        panelOptions?.SetActive(false);
        resetModal?.SetActive(false);
        versionDialog?.SetActive(false);
        storyIndex = 0;
        ResetQualityButtons();
        ShowControlSettings();
    }

    // ---- panels -------------------------------------------------------------------------------------

    public void ShowQualitySettings()
    {
        panelQuality?.SetActive(true);
        panelMain?.SetActive(false);
    }

    public void GoToOptions()
    {
        panelOptions?.SetActive(true);
        panelQuality?.SetActive(false);
        panelMain?.SetActive(false);
        panelStory?.SetActive(false);
    }

    public void LeaveOptions()
    {
        panelMain?.SetActive(true);
        panelQuality?.SetActive(false);
        panelOptions?.SetActive(false);
        panelStory?.SetActive(false);
    }

    public void ResetModal() => resetModal?.SetActive(true);
    public void CancelReset() => resetModal?.SetActive(false);

    public void ShowVersionDialog()
    {
        versionDialog?.SetActive(true);
        buttonStart?.SetActive(false);
    }

    /// <summary>Closing the version dialog brings the start button back.</summary>
    public void HideVersionDialog()
    {
        versionDialog?.SetActive(false);
        buttonStart?.SetActive(true);
    }

    // ---- graphics settings ----------------------------------------------------------------------------

    public void SetTextures(int index)
    {
        Prefs.SetInt(GameSettings.TexturesKey, index);
        Select(textureBtnTexts, index);
        GameSettings.ApplyQuality(Runtime.Render, index);
    }

    public void SetFps(int index)
    {
        Prefs.SetInt(GameSettings.FpsKey, index);
        Select(fpsBtnTexts, FrameRateChoice.Resolve(Prefs, index));
        GameSettings.ApplyFrameRate(Runtime, index);
    }

    /// <summary>One of the finer frame-rate choices (30, 60, 120, 144, uncapped); "Fps" follows it.</summary>
    public void SetFrameRate(int choice)
    {
        GameSettings.FrameRate.Write(Prefs, choice);
        SetFps(Prefs.GetInt(GameSettings.FpsKey));
    }

    public void SetResolution(int index)
    {
        Prefs.SetInt(GameSettings.ResolutionKey, index);
        Select(resolutionBtnTexts, index);
        ApplyResolution(index);
    }

    /// <summary>Windowed or full screen, at the chosen resolution.</summary>
    public void SwitchFullScreen()
    {
        Prefs.SetInt(GameSettings.FullScreenKey, Prefs.GetInt(GameSettings.FullScreenKey) == 0 ? 1 : 0);
        ShowFullScreen();
        ApplyResolution(Prefs.GetInt(GameSettings.ResolutionKey));
    }

    void ApplyResolution(int index)
    {
        var (width, height) = GameSettings.ResolutionFor(index,
            Prefs.GetInt(GameSettings.OriginalWidthKey), Prefs.GetInt(GameSettings.OriginalHeightKey));
        Runtime.Screen.SetMode(width, height, Prefs.GetInt(GameSettings.FullScreenKey) != 0);
    }

    /// <summary>
    /// The first launch records the screen and picks the defaults; every visit colours the stored
    /// choices and re-applies the frame rate and its pass-through depth. On the desktop the first
    /// launch opens a window rather than taking over the monitor, and a mode given on the command
    /// line is kept for the run.
    /// </summary>
    public void ResetQualityButtons()
    {
        if (Prefs.GetInt(GameSettings.QualityWasSetKey) == 0)
        {
            SetTextures(GameSettings.DefaultQuality);
            SetFps(GameSettings.DefaultFps);
            Prefs.SetInt(GameSettings.OriginalHeightKey, Runtime.Screen.NativeHeight);
            Prefs.SetInt(GameSettings.OriginalWidthKey, Runtime.Screen.NativeWidth);
            Prefs.SetInt(GameSettings.ResolutionKey, GameSettings.DefaultResolution);
            if (!LaunchSettings.ScreenFromCommandLine) SetResolution(GameSettings.DefaultResolution);
            Prefs.SetInt(GameSettings.QualityWasSetKey, 1);
        }
        int textures = Prefs.GetInt(GameSettings.TexturesKey);
        int fps = Prefs.GetInt(GameSettings.FpsKey);
        int resolution = Prefs.GetInt(GameSettings.ResolutionKey);
        Deselect(textureBtnTexts);
        Deselect(fpsBtnTexts);
        Deselect(resolutionBtnTexts);
        Paint(textureBtnTexts, textures, colorSelected);
        Paint(resolutionBtnTexts, resolution, colorSelected);
        SetFps(fps);
        GameSettings.ApplyQuality(Runtime.Render, textures);
        // The desktop keeps no window mode between runs by itself: the stored one comes back once per run.
        if (!LaunchSettings.ScreenFromCommandLine && !Runtime.Screen.ModeChosen) ApplyResolution(resolution);
        ShowFullScreen();
    }

    public void DeselectAllButtons()
    {
        Deselect(textureBtnTexts);
        Deselect(fpsBtnTexts);
        Deselect(resolutionBtnTexts);
    }

    void Select(Text[] labels, int index)
    {
        Deselect(labels);
        Paint(labels, index, colorSelected);
    }

    void Deselect(Text[] labels)
    {
        for (int i = 0; i < labels.Length; i++) Paint(labels, i, colorNotSelected);
    }

    static void Paint(Text[] labels, int index, Colour colour)
    {
        if ((uint)index < (uint)labels.Length && labels[index] != null) labels[index].Colour = colour;
    }

    void ShowFullScreen()
    {
        if (fullScreenText != null) fullScreenText.Value = Prefs.GetInt(GameSettings.FullScreenKey) != 0 ? "FULL SCREEN  ON" : "FULL SCREEN  OFF";
    }

    // ---- control settings -----------------------------------------------------------------------------

    public void SetSensitivity(float value)
    {
        GameSettings.StoreSensitivity(Prefs, value);
        if (sensitivityValue != null) sensitivityValue.Value = GameSettings.Sensitivity(Prefs).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>The stored key is inverted: 0, or none, means music plays.</summary>
    public void SwitchMusic()
    {
        Prefs.SetInt(GameSettings.MusicKey, Prefs.GetInt(GameSettings.MusicKey) == 0 ? 1 : 0);
        ShowMusic();
    }

    void ShowMusic()
    {
        bool on = Prefs.GetInt(GameSettings.MusicKey) == 0;
        if (musicText != null) musicText.Value = on ? MusicOnText : MusicOffText;
        Runtime.FindComponent<MenuMusic>()?.Apply(on);
    }

    void ShowControlSettings()
    {
        sensitivitySlider?.SetValueWithoutNotify(GameSettings.Sensitivity(Prefs));
        SetSensitivity(GameSettings.Sensitivity(Prefs));
        ShowMusic();
    }

    /// <summary>Leaves the game; the host flushes the stored settings on its way out.</summary>
    public void Quit() => Runtime.RequestQuit();

    // ---- progress reset -------------------------------------------------------------------------------

    public void ConfirmReset()
    {
        SetResolution(2);
        SavingManager.DeleteAllProgress();
        resetModal?.SetActive(false);
        if (serverManagerGO != null) Destroy(serverManagerGO);
        Runtime.Scenes.Load(SceneName);
    }

    // ---- story ------------------------------------------------------------------------------------------

    public void InitStory()
    {
        panelStory?.SetActive(true);
        panelMain?.SetActive(false);
        panelQuality?.SetActive(false);
        panelOptions?.SetActive(false);
        SetStory();
    }

    public void StoryNext()
    {
        storyIndex += 1;
        SetStory();
    }

    public void SetStory()
    {
        if (storyIndex >= storyTexts.Length)
        {
            LoadMaster();
            return;
        }
        foreach (SceneObject page in storyTexts) page.SetActive(false);
        foreach (Image marker in storyProgress) marker.Sprite = progressEmpty;
        storyTexts[storyIndex].SetActive(true);
        for (int i = 0; i <= storyIndex && i < storyProgress.Length; i++) storyProgress[i].Sprite = progressFull;
        if (storyNextText != null) storyNextText.Value = storyIndex == storyTexts.Length - 1 ? StoryStartLabel : StoryNextLabel;
    }

    // ---- into the world ---------------------------------------------------------------------------------

    public void LoadMaster()
    {
        if (Loading) return;
        Loading = true;
        LoadStarted?.Invoke();
        panelMain?.SetActive(false);
        panelQuality?.SetActive(false);
        panelStory?.SetActive(false);
        panelLoading?.SetActive(true);
        ShowLoading(PlanetSample.Progress);
        StartRoutine(LoadScene(), "LoadScene");
    }

    /// <summary>
    /// Shows the loading panel, follows the planet's sampling on the worker threads, then builds the
    /// world. The bar's first nine tenths are the sampling; the last tenth is the frame the world is built in.
    /// </summary>
    IEnumerator LoadScene()
    {
        yield return drawLoadingPanel;
        PlanetSample.BeginInBackground();
        while (!PlanetSample.IsReady)
        {
            if (PlanetSample.Failure is string failure)
            {
                // The bar would loop for good: say so and give the title menu back, where START tries again.
                Log.Error($"Loading the world failed: the planet could not be sampled ({failure}); back to the title menu");
                if (loadingText != null) loadingText.Value = FailedText;
                if (loadingPercent != null) loadingPercent.Value = "";
                yield return showFailure;
                panelLoading?.SetActive(false);
                panelMain?.SetActive(true);
                Loading = false;
                yield break;
            }
            ShowLoading(PlanetSample.Progress);
            yield return null;
        }
        ShowLoading(1f);
        if (loadingText != null) loadingText.Value = BuildingText;
        // One more frame so the full bar is drawn before the build holds the loop.
        yield return null;
        Runtime.Scenes.Load(WorldScene);
    }

    void ShowLoading(float sampled)
    {
        float progress = 0.9f * MathX.Clamp01(sampled);
        if (loadingBar != null) loadingBar.FillAmount = progress;
        if (loadingText != null) loadingText.Value = SamplingText;
        if (loadingPercent != null) loadingPercent.Value = Percent((int)(progress * 100f));
    }

    static string Percent(int value) => percents[Math.Clamp(value, 0, 100)] ??= value.ToString(CultureInfo.InvariantCulture) + " %";
}
