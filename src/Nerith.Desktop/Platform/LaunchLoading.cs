using System.Numerics;
using Nerith.Desktop.Rendering;
using Nerith.Desktop.Widgets;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Content;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>
/// The first seconds of a run. The first scene is built on a worker thread from before the window opens;
/// the window thread meanwhile draws the launch screen, uploads the fonts, compiles the renderer's shaders
/// and, once the scene stands, draws it once behind the screen so the first frame the player sees does not
/// pay for the GPU uploads. The game's runtime is not stepped until the build is done, so a replay's frames
/// and frame times do not depend on how long the start took.
/// </summary>
internal sealed class LaunchLoading
{
    // The bar's shares of the start, as they fall on a quiet machine: the display check and the window
    // (done before anything can be drawn), the scene build, and the renderer's first draw of it.
    const float WindowShare = 0.3f;
    const float BuildShare = 0.55f;
    // Long enough to leave the cores to the build, short enough that the bar moves smoothly.
    const int FrameWaitMs = 30;

    const string BuildingText = "Building the world";
    const string PreparingText = "Preparing the picture";

    /// <summary>What the launch screen writes, for its own small font.</summary>
    public const string Characters = LaunchScreen.FixedCharacters + BuildingText + PreparingText;

    readonly Runtime game;
    readonly Task build;
    // The launch screen lives in a runtime of its own, built on a worker too.
    readonly Task<(Runtime Runtime, LaunchScreen Screen)> screenBuild;

    LaunchLoading(Runtime game, Task build, Task<(Runtime, LaunchScreen)> screenBuild)
    {
        this.game = game;
        this.build = build;
        this.screenBuild = screenBuild;
    }

    /// <summary>Starts building <paramref name="scene"/> on a worker thread; nothing else may touch the runtime until <see cref="Finish"/>.</summary>
    public static LaunchLoading Begin(Runtime game, string scene) => new(game,
        Task.Run(() => game.Scenes.LoadNow(scene)),
        Task.Run(() =>
        {
            var runtime = new Runtime();
            LaunchScreen screen = LaunchScreen.Build(runtime);
            // Laid out once here, so the window thread's first frame finds the layout code compiled.
            runtime.Widgets.Layout(new Vector2(game.Screen.Width, game.Screen.Height));
            return (runtime, screen);
        }));

    /// <summary>
    /// Waits for the build without drawing, when the window could not be opened: the run ends with that
    /// error, so a build that failed meanwhile is only logged.
    /// </summary>
    public void Abandon()
    {
        try { build.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Error($"Building the first scene failed as well: {e.Message}"); }
    }

    /// <summary>
    /// Draws the launch screen until the scene is built, then warms the renderer on it. Call on the window
    /// thread once the window is open; returns the run's renderers. A failed build rethrows here.
    /// </summary>
    public (SceneRenderer Scene, WidgetRenderer Widgets) Finish(WidgetFonts.Prepared fonts, LaunchTimer? timer)
    {
        (Runtime screenRuntime, LaunchScreen screen) = screenBuild.GetAwaiter().GetResult();
        using var screenWidgets = new WidgetRenderer(fonts.UploadLaunchFace());
        screen.Show(WindowShare, BuildingText);
        DrawScreen(screenRuntime, screenWidgets);
        timer?.LoadingScreenDrawn();

        // The full fonts go up and the shaders compile while the worker builds.
        var widgets = new WidgetRenderer(fonts.Upload());
        var renderer = new SceneRenderer();
        while (!build.Wait(FrameWaitMs))
        {
            screen.Show(WindowShare + BuildShare * game.Scenes.BuildProgress, BuildingText);
            DrawScreen(screenRuntime, screenWidgets);
        }
        build.GetAwaiter().GetResult();

        screen.Show(WindowShare + BuildShare, PreparingText);
        DrawScreen(screenRuntime, screenWidgets);
        WarmUp(renderer, widgets, screen, screenRuntime, screenWidgets);
        return (renderer, widgets);
    }

    /// <summary>
    /// One draw of the built scene before its first step, covered by the launch screen: the GPU uploads,
    /// terrain meshes and the shaders' first use happen here. Drawing reads the scene and changes nothing in it.
    /// </summary>
    void WarmUp(SceneRenderer renderer, WidgetRenderer widgets, LaunchScreen screen, Runtime screenRuntime, WidgetRenderer screenWidgets)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        GameFrame.Draw(renderer, widgets, game, width, height);
        screen.Show(1f, PreparingText);
        Cover(screenRuntime, screenWidgets, width, height);
        Raylib.EndDrawing();
    }

    static void DrawScreen(Runtime screenRuntime, WidgetRenderer screenWidgets)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Cover(screenRuntime, screenWidgets, width, height);
        Raylib.EndDrawing();
    }

    static void Cover(Runtime screenRuntime, WidgetRenderer screenWidgets, int width, int height)
    {
        screenWidgets.Gather(screenRuntime, width, height);
        screenWidgets.Draw();
    }
}
