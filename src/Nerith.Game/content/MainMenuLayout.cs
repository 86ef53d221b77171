/*
 * Builds the title menu's canvas and returns the MainMenuManager that runs it. Build adds the
 * manager first, then each panel method creates its widgets under the root, stores the ones that
 * change later in the manager and connects clicks to its methods. The settings and bindings pages
 * come after the quality panel, since they are opened from buttons in it. Last, Navigate gives six
 * of the panels keyboard and controller focus by looking buttons up by path, so object names such
 * as "Panel/Back" are part of the contract between these methods. The panel methods here don't
 * switch their panels on or off.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The title menu's canvas on the HUD's 1920×1080 reference: the title and the main buttons down the
/// left, and the settings, options, story, reset, version and loading panels over the flight.
/// </summary>
public static class MainMenuLayout
{
    /// <summary>
    /// The order matters: a button passes its index to the manager, so LOW, MEDIUM and HIGH arrive
    /// at SetTextures as 0, 1 and 2. Reordering or inserting a name changes what the existing
    /// buttons choose. ResolutionNames works the same way with SetResolution.
    /// </summary>
    public static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];
    public static readonly string[] ResolutionNames = ["60 %", "80 %", "100 %"];

    /// <summary>The story, one page per use of "NEXT"; the last one leads into the world.</summary>
    public static readonly string[] StoryPages =
    [
        "The colony ship never reached orbit. Its last crew member came down alone on Nerith, a red world "
        + "soaked in radiation, beside an old survey base that still had power.",
        "Out past the base the radiation eats through a suit's shields in minutes. Energy crystals grow in "
        + "the dust; the base's generator turns them into charge for the suit and for the EVA hover bike.",
        "Blueprint fragments from the survey lie scattered across the zones. Collect them, build the parts "
        + "they describe, fit them to the bike, and go further out than the survey ever did.",
    ];

    static readonly Vector2 ChoiceSize = new(220f, 72f);
    static readonly Colour Shade = new(0f, 0f, 0f, 0.35f);

    public static MainMenuManager Build(Runtime runtime) => runtime.Build(() =>
    {
        SceneObject root = runtime.CreateObject("MenuCanvas");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = 10;
        root.AddComponent<Widget>();

        MainMenuManager menu = root.AddComponent<MainMenuManager>();
        menu.panelMain = MainPanel(root, menu);
        menu.panelQuality = QualityPanel(root, menu);
        menu.panelOptions = OptionsPanel(root, menu);
        menu.panelStory = StoryPanel(root, menu);
        menu.resetModal = ResetModal(root, menu);
        menu.versionDialog = VersionDialogPanel(root, menu);
        menu.panelLoading = LoadingPanel(root, menu);
        SubPage page = SettingsPage.Build(root, menu.panelQuality);
        // The button was left without a handler in QualityPanel because the page it opens needs
        // that panel to exist first. The lookup goes by name: renaming the button makes Find
        // return null and the menu fails here.
        menu.panelQuality.Transform.Find("Panel/MoreSettings")!.SceneObject.RequireComponent<Button>().Clicked += page.Open;
        SubPage controls = BindingsPage.Build(root, menu.panelQuality);
        menu.panelQuality.Transform.Find("Panel/Controls")!.SceneObject.RequireComponent<Button>().Clicked += controls.Open;
        // Where one answer is plainly the one meant, it has the focus from the start: the first Enter presses it.
        Navigate(menu.panelMain, null, "ButtonStart");
        // No first button is named for this panel or the options, and the main panel and the story
        // have no back button. The loading panel gets no navigator at all.
        Navigate(menu.panelQuality, "Panel/Back");
        Navigate(menu.panelOptions, "Panel/Back");
        Navigate(menu.panelStory, null, "Panel/Next");
        // Back and first both lead to CANCEL, so an Enter pressed right after the question opens
        // keeps the progress instead of deleting it.
        Navigate(menu.resetModal, "Panel/Cancel", "Panel/Cancel");
        Navigate(menu.versionDialog, "Panel/Close", "Panel/Close");
        return menu;
    });

    /// <summary>Keyboard and controller play of a panel; the back key presses <paramref name="backPath"/>, and <paramref name="firstPath"/> has the focus while nothing else has.</summary>
    static void Navigate(SceneObject panel, string? backPath, string? firstPath = null)
    {
        // Paths are relative to the panel, as in "Panel/Back" for a dimmed panel and plain
        // "ButtonStart" for the main one. A path that finds nothing leaves the navigator's button
        // null without an error, so check these strings when an object is renamed.
        FocusNavigator navigator = Navigator(panel);
        if (backPath != null) navigator.back = panel.Transform.Find(backPath)?.SceneObject.GetComponent<Button>();
        if (firstPath != null) navigator.first = panel.Transform.Find(firstPath)?.SceneObject.GetComponent<Button>();
    }

    /// <summary>The quality panel's button and title: what it holds first (quality, frame rate, window), set apart from OPTIONS.</summary>
    public const string GraphicsCaption = "GRAPHICS";

    static SceneObject MainPanel(SceneObject root, MainMenuManager menu)
    {
        SceneObject main = Group(root, "PanelMain");
        Picture(Box(main, "Shade", Left, Vector2.Zero, new Vector2(760f, 1080f)), null, Shade);
        Write(main, "Title", "NERITH", 150f, HudStyle.Ink, TextAlign.MiddleLeft, TopLeft, new Vector2(110f, -120f), new Vector2(900f, 170f), bold: true);
        Write(main, "Subtitle", "A RED WORLD. ONE BIKE. KEEP YOUR SHIELDS UP.", HudStyle.Body, HudStyle.Accent, TextAlign.MiddleLeft,
            TopLeft, new Vector2(118f, -290f), new Vector2(900f, 40f), bold: true);

        Vector2 size = new(460f, 84f);
        // Top of the first button. Each later call lowers y by 104 inside its own argument, 84 for
        // the button and 20 for the gap, giving -400, -504, -608, -712, -816 and -920. The last
        // one ends at -1004 on the 1080-high reference; a seventh would end at -1108, off the
        // canvas.
        float y = -400f;
        Button start = MenuButton(main, "ButtonStart", "START", TopLeft, new Vector2(110f, y), size, out _);
        start.Clicked += menu.LoadMaster;
        menu.buttonStart = start.SceneObject;
        MenuButton(main, "ButtonStory", "STORY", TopLeft, new Vector2(110f, y -= 104f), size, out _).Clicked += menu.InitStory;
        MenuButton(main, "ButtonSettings", GraphicsCaption, TopLeft, new Vector2(110f, y -= 104f), size, out _).Clicked += menu.ShowQualitySettings;
        MenuButton(main, "ButtonOptions", "OPTIONS", TopLeft, new Vector2(110f, y -= 104f), size, out _).Clicked += menu.GoToOptions;
        MenuButton(main, "ButtonVersion", "ABOUT", TopLeft, new Vector2(110f, y -= 104f), size, out _).Clicked += menu.ShowVersionDialog;
        MenuButton(main, "ButtonQuit", "QUIT", TopLeft, new Vector2(110f, y -= 104f), size, out _).Clicked += menu.Quit;

        Write(main, "Version", "v" + Director.localVersion, HudStyle.Small, HudStyle.InkDim, TextAlign.LowerRight, BottomRight,
            new Vector2(-32f, 24f), new Vector2(300f, 30f));
        return main;
    }

    /// <summary>
    /// Returns the dimming object, not the box in it, so that showing or hiding the panel takes the
    /// backdrop along. The box must keep the name Panel, which Build uses in its paths.
    /// </summary>
    static SceneObject QualityPanel(SceneObject root, MainMenuManager menu)
    {
        SceneObject dim = Dimmed(root, "PanelQuality");
        SceneObject panel = Panel(dim, "Panel", Centre, Vector2.Zero, new Vector2(1000f, 860f));
        Write(panel, "Title", GraphicsCaption, HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -28f), new Vector2(900f, 64f), bold: true);

        (menu.textureButtons, menu.textureBtnTexts) = Choices(panel, "Quality", "QUALITY", QualityNames, -140f, menu.SetTextures);
        (menu.fpsButtons, menu.fpsBtnTexts) = Choices(panel, "FrameRate", "FRAME RATE", GameSettings.FrameRate.Names, -260f, menu.SetFrameRate);
        // The settings page chooses the frame rate too: the row follows what is stored.
        menu.fpsButtons[0].SceneObject.AddComponent<SettingChoice>().Bind(GameSettings.FrameRate, [], menu.fpsBtnTexts);
        (menu.resolutionButtons, menu.resolutionBtnTexts) = Choices(panel, "Resolution", "RESOLUTION", ResolutionNames, -380f, menu.SetResolution);
        Write(panel, "ResolutionNote", "OF THE SCREEN", HudStyle.Small, HudStyle.InkDim, TextAlign.MiddleLeft, Top, new Vector2(-330f, -436f), new Vector2(260f, 30f));

        // Centred at 120 and 680 wide, the button spans -220 to 460, the same as the choice rows
        // (3 × 220 + 20). The two below share that span: 2.5 ± 222.5 gives -220 to 225, and 347.5
        // ± 112.5 gives 235 to 460, with a gap of 10.
        MenuButton(panel, "FullScreen", "FULL SCREEN  OFF", Top, new Vector2(120f, -500f), new Vector2(680f, ChoiceSize.Y), out Text fullScreen)
            .Clicked += menu.SwitchFullScreen;
        fullScreen.FontSize = HudStyle.Body;
        menu.fullScreenText = fullScreen;
        MenuButton(panel, "MoreSettings", "MORE SETTINGS", Top, new Vector2(2.5f, -600f), new Vector2(445f, ChoiceSize.Y), out Text more);
        more.FontSize = HudStyle.Body;
        MenuButton(panel, "Controls", "CONTROLS", Top, new Vector2(347.5f, -600f), new Vector2(225f, ChoiceSize.Y), out Text controls);
        controls.FontSize = HudStyle.Body;

        MenuButton(panel, "Back", "BACK", Bottom, new Vector2(0f, 36f), new Vector2(300f, 76f), out _).Clicked += menu.LeaveOptions;
        return dim;
    }

    /// <summary>A row of mutually exclusive choices: a caption, then one button per choice calling <paramref name="choose"/> with its index.</summary>
    static (Button[] buttons, Text[] labels) Choices(SceneObject panel, string name, string caption, string[] names, float y, Action<int> choose)
    {
        Write(panel, name + "Caption", caption, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Top, new Vector2(-330f, y), new Vector2(260f, ChoiceSize.Y), bold: true);
        (Button[] buttons, Text[] labels) = SettingsPage.ChoiceButtons(panel, name, names, -220f, 3 * ChoiceSize.X + 20f, y);
        for (int i = 0; i < names.Length; i++)
        {
            // The copy is needed because a for loop has a single i that the lambdas would share.
            // Without it, with three names, each button would call choose(3) once the loop has
            // ended.
            int index = i;
            buttons[i].Clicked += () => choose(index);
        }
        return (buttons, labels);
    }

    static SceneObject OptionsPanel(SceneObject root, MainMenuManager menu)
    {
        SceneObject dim = Dimmed(root, "PanelOptions");
        SceneObject panel = Panel(dim, "Panel", Centre, Vector2.Zero, new Vector2(760f, 740f));
        Write(panel, "Title", "OPTIONS", HudStyle.Heading, HudStyle.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -28f), new Vector2(700f, 64f), bold: true);

        Write(panel, "SensitivityTitle", "LOOK SENSITIVITY", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Top, new Vector2(-80f, -130f), new Vector2(480f, 40f), bold: true);
        menu.sensitivityValue = Write(panel, "SensitivityValue", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleRight, Top, new Vector2(240f, -130f), new Vector2(120f, 40f), bold: true);
        menu.sensitivitySlider = SliderBar(panel, "Sensitivity", Top, new Vector2(0f, -190f), new Vector2(600f, 44f));
        menu.sensitivitySlider.ValueChanged += menu.SetSensitivity;

        // Two halves of 290 centred at -155 and 155 span -300 to -10 and 10 to 300, so together
        // they match the 600-wide slider and reset button.
        Vector2 half = new(290f, 80f);
        MenuButton(panel, "MusicSwitch", "MUSIC  ON", Top, new Vector2(-155f, -290f), half, out Text music).Clicked += menu.SwitchMusic;
        // The sound switch comes ready-made from HudLayout, and nothing of it is stored in the
        // manager, unlike the music button, whose label becomes musicText.
        HudLayout.SoundSwitchButton(panel, new Vector2(155f, -290f), half);
        menu.musicText = music;
        // This goes to the manager's ResetModal, not to the method of that name below, which
        // builds the dialog. Here ConfirmReset is connected just to that dialog's DELETE button.
        MenuButton(panel, "ResetProgress", "RESET PROGRESS", Top, new Vector2(0f, -390f), new Vector2(600f, 80f), out Text reset).Clicked += menu.ResetModal;
        reset.Colour = HudStyle.Warning;
        ServicesLayout.Switches(panel, -490f);

        MenuButton(panel, "Back", "BACK", Bottom, new Vector2(0f, 36f), new Vector2(300f, 76f), out _).Clicked += menu.LeaveOptions;
        return dim;
    }

    static SceneObject StoryPanel(SceneObject root, MainMenuManager menu)
    {
        SceneObject dim = Dimmed(root, "PanelStory");
        SceneObject panel = Panel(dim, "Panel", Centre, Vector2.Zero, new Vector2(1160f, 560f));
        // Both arrays are sized from StoryPages, and so is the marker row, so adding a page there
        // is enough for this panel.
        menu.storyTexts = new SceneObject[StoryPages.Length];
        menu.storyProgress = new Image[StoryPages.Length];
        for (int i = 0; i < StoryPages.Length; i++)
        {
            // The pages lie on top of each other in one rectangle, so one at a time should be
            // visible.
            Text page = Write(panel, "Page" + i, StoryPages[i], HudStyle.Large, HudStyle.Ink, TextAlign.UpperLeft, Top, new Vector2(0f, -60f), new Vector2(1040f, 300f));
            menu.storyTexts[i] = page.SceneObject;
            // Centres the markers around 0 at a spacing of 48: three pages give -48, 0 and 48,
            // four would give -72, -24, 24 and 72.
            float x = (i - (StoryPages.Length - 1) * 0.5f) * 48f;
            menu.storyProgress[i] = Picture(panel, "Marker" + i, HudIcons.Ring, HudStyle.Accent, Bottom, new Vector2(x, 150f), new Vector2(28f, 28f));
        }
        menu.progressEmpty = HudIcons.Ring;
        menu.progressFull = HudIcons.Hexagon;
        MenuButton(panel, "Next", MainMenuManager.StoryNextLabel, Bottom, new Vector2(0f, 36f), new Vector2(300f, 80f), out menu.storyNextText).Clicked += menu.StoryNext;
        return dim;
    }

    static SceneObject ResetModal(SceneObject root, MainMenuManager menu)
    {
        SceneObject dim = Dimmed(root, "ResetModal");
        SceneObject panel = Panel(dim, "Panel", Centre, Vector2.Zero, new Vector2(860f, 420f));
        Write(panel, "Title", "DELETE ALL PROGRESS?", HudStyle.Heading, HudStyle.Warning, TextAlign.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(800f, 64f), bold: true);
        // This text is a promise to the player about what ConfirmReset clears, settings included;
        // keep the two in step.
        Write(panel, "Body", "Your inventory, blueprints, bike parts, generator level and the tutorial start over, "
            + "and the settings return to their first-launch values. This cannot be undone.",
            HudStyle.Body, HudStyle.Ink, TextAlign.UpperCenter, Top, new Vector2(0f, -120f), new Vector2(760f, 130f));
        MenuButton(panel, "Confirm", "DELETE", Bottom, new Vector2(-170f, 36f), new Vector2(300f, 80f), out Text confirm).Clicked += menu.ConfirmReset;
        confirm.Colour = HudStyle.Warning;
        MenuButton(panel, "Cancel", "CANCEL", Bottom, new Vector2(170f, 36f), new Vector2(300f, 80f), out _).Clicked += menu.CancelReset;
        return dim;
    }

    static SceneObject VersionDialogPanel(SceneObject root, MainMenuManager menu)
    {
        SceneObject dim = Dimmed(root, "VersionDialog");
        // The dialog component sits on the dimming object. STORE PAGE goes to it, while CLOSE goes
        // to the manager, so the panel has two receivers.
        VersionDialog dialog = dim.AddComponent<VersionDialog>();
        SceneObject panel = Panel(dim, "Panel", Centre, Vector2.Zero, new Vector2(820f, 400f));
        Write(panel, "Title", "NERITH  v" + Director.localVersion, HudStyle.Heading, HudStyle.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(760f, 64f), bold: true);
        Write(panel, "Body", "Newer versions come with new parts for the bike and new ground to cover. "
            + "The store page has the latest one.", HudStyle.Body, HudStyle.Ink, TextAlign.UpperCenter, Top, new Vector2(0f, -120f), new Vector2(720f, 110f));
        MenuButton(panel, "GoToStore", "STORE PAGE", Bottom, new Vector2(-170f, 36f), new Vector2(300f, 80f), out _).Clicked += dialog.GoToStore;
        MenuButton(panel, "Close", "CLOSE", Bottom, new Vector2(170f, 36f), new Vector2(300f, 80f), out _).Clicked += menu.HideVersionDialog;
        return dim;
    }

    static SceneObject LoadingPanel(SceneObject root, MainMenuManager menu)
    {
        SceneObject loading = Group(root, "PanelLoading");
        Picture(loading, null, HudStyle.Cover, takesPointer: true);
        Write(loading, "Title", "LOADING", HudStyle.Heading, HudStyle.Accent, TextAlign.MiddleCenter, Centre, new Vector2(0f, 90f), new Vector2(800f, 70f), bold: true);
        menu.loadingBar = Bar(loading, "Bar", Centre, Vector2.Zero, new Vector2(900f, 26f), HudStyle.Accent);
        menu.loadingBar.FillAmount = 0f;
        // Stage and percentage share a line under the bar and end where it does: the stage starts
        // at -150 - 300 = -450, the percentage ends at 350 + 100 = 450. LaunchScreen uses the same
        // numbers for its bar and texts, so change both to keep the two screens alike.
        menu.loadingText = Write(loading, "Stage", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleLeft, Centre, new Vector2(-150f, -56f), new Vector2(600f, 40f), bold: true);
        menu.loadingPercent = Write(loading, "Percent", "", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleRight, Centre, new Vector2(350f, -56f), new Vector2(200f, 40f), bold: true);
        return loading;
    }

    static SceneObject Dimmed(SceneObject root, string name)
    {
        SceneObject dim = Group(root, name);
        // Covers the root and takes the pointer, so while a panel is open a click beside its box
        // doesn't reach the buttons underneath.
        Picture(dim, null, HudStyle.Dim, takesPointer: true);
        return dim;
    }
}
