using Nerith.Desktop;
using Nerith.Desktop.Audio;
using Nerith.Desktop.Platform;
using Nerith.Desktop.Rendering;
using Nerith.Desktop.Widgets;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Items;
using Nerith.Game.Services;
using Raylib_cs;

WindowsConsole.AttachToParent();
// Scenes are known before the window opens, so a bad --scene fails fast.
var sceneNames = GameContent.SceneNames;
if (!CommandLine.TryParse(args, sceneNames, out LaunchOptions options, out string error))
{
    Console.Error.WriteLine($"Nerith: {error}");
    Console.Error.WriteLine(CommandLine.UsageFor(sceneNames));
    return 2;
}
if (options.Version)
{
    Console.WriteLine($"Nerith {Nerith.Game.Core.GameVersion.Current}");
    return 0;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.UsageFor(sceneNames));
    return 0;
}

// The console gets warnings and errors; every line goes to the log file in the data folder.
Log.MessageLogged += line =>
{
    if (line.Level != LogLevel.Info) Console.Error.WriteLine($"[{line.Level}] {line.Message}");
    else if (options.Dev) Console.Out.WriteLine($"[{line.Level}] {line.Message}");
};

if (options.Analytics) return AnalyticsReport.Print(DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable));

// The window check runs in a child process while the game loads; a crashing driver takes only the child down.
if (!options.Headless && !StartupChecks.HasDisplay(Environment.GetEnvironmentVariable, out string noDisplay))
{
    Console.Error.WriteLine($"Nerith: {noDisplay}");
    return 1;
}
// Checked before anything is written: a recording named like a save would empty it.
if (!OutputPaths.Check(options, Environment.GetEnvironmentVariable, out string badOutput))
{
    Console.Error.WriteLine($"Nerith: {badOutput}");
    return 1;
}
InputReplay? replay = null;
ReplayFolder? replayCopy = null;
if (options.ReplayPath != null && !RecordedRun.TryOpenReplay(options, sceneNames, out replay, out options, out replayCopy, out string noReplay))
{
    Console.Error.WriteLine($"Nerith: {noReplay}");
    return 1;
}
// Declared before the folder's lock and log, so it goes after them.
using ReplayFolder? replayFolder = replayCopy;
DisplayProbe.Running? displayProbe = options.Headless ? null : DisplayProbe.Start();
// The faces are rasterised while the display is checked; only their upload waits for the window.
WidgetFonts.Prepared? fonts = options.Headless ? null : WidgetFonts.PrepareInBackground(LaunchLoading.Characters);
DataFolderChoice storage = StartupChecks.OpenDataFolder(options.DataDir, Environment.GetEnvironmentVariable);
if (storage.Error != null)
{
    Console.Error.WriteLine($"Nerith: {storage.Error}");
    return 1;
}
using DataFolderLock? folderLock = storage.Lock;
using LogFile? logFile = storage.Folder != null ? LogFile.Open(storage.Folder) : null;
if (storage.Warning != null) Log.Warning(storage.Warning);
string picturesFolder = storage.Folder ?? Path.GetTempPath();
// A recorded run needs a known seed, so one is picked here when none was asked for.
int? seed = options.Seed ?? (options.RecordPath != null ? Random.Shared.Next() : null);
string scene = options.Scene ?? GameContent.StartScene;
InputRecorder? recorder = null;
if (options.RecordPath != null && !RecordedRun.TryStartRecording(options.RecordPath, seed!.Value, scene, storage.Folder, out recorder, out string noRecord))
{
    Console.Error.WriteLine($"Nerith: {noRecord}");
    return 1;
}
using var tape = new RunTape(recorder, replay);
var runtime = new Runtime(new RuntimeOptions { DataFolder = storage.Folder, DevMode = options.Dev, Seed = seed, Replayable = options.RecordPath != null || replay != null, PreferenceWriteBehind = TimeSpan.FromSeconds(1) });
using var exitHooks = ExitHooks.Install(runtime);
ServiceSettings.TrySetRecordServer(options.RecordServer ?? Environment.GetEnvironmentVariable(ServiceSettings.AddressVariable));
ServiceSettings.Token = Environment.GetEnvironmentVariable(ServiceSettings.TokenVariable);
GameContent.Register(runtime);
StoreLink.TrySet(Environment.GetEnvironmentVariable("NERITH_STORE_URL"));
runtime.Links.Opener = new DesktopLinkOpener();
// The command line's window wins over the stored resolution for this run.
LaunchSettings.ScreenFromCommandLine = options.SizeGiven || options.Fullscreen;
LaunchSettings.Msaa = options.Msaa;
Nerith.Game.Core.GameSettings.ApplyStored(runtime);
LaunchSettings.InputType = options.Input switch
{
    InputMode.Keyboard => PlayerManager.InputType.Keyboard,
    InputMode.Touch => PlayerManager.InputType.Touch,
    InputMode.Controller => PlayerManager.InputType.Controller,
    _ => null,
};
using WavRecorder? recording = options.AudioOutPath != null ? WavRecorder.Open(options.AudioOutPath, runtime.Audio.SampleRate) : null;
if (options.AudioOutPath != null && recording == null)
{
    Console.Error.WriteLine($"Nerith: the sound cannot be recorded to {options.AudioOutPath}");
    return 1;
}

if (options.Headless)
{
    runtime.Scenes.LoadNow(scene);
    var host = new HeadlessHost(runtime) { AudioSink = recording != null ? recording.Append : null };
    tape.Run(host, options.Frames ?? (replay != null ? int.MaxValue : 600));
    runtime.RaiseApplicationPause(true);
    bool summarySaved = options.SummaryOutPath == null || SummaryImage.Save(options.SummaryOutPath, SummaryImage.Of(runtime));
    runtime.Shutdown();
    bool sameEnd = FinishTape(tape, runtime);
    return (recording == null || recording.Close()) && sameEnd && summarySaved ? 0 : 1;
}

var launch = options.FpsReport ? new LaunchTimer(runtime) : null;
// The first scene is built on a worker while the window opens and the launch screen is drawn.
LaunchLoading loading = LaunchLoading.Begin(runtime, scene);

// ---- initialise ----
if (displayProbe != null && !displayProbe.Wait(out string noWindow))
{
    loading.Abandon();
    Console.Error.WriteLine($"Nerith: {noWindow}");
    return 1;
}
ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
if (options.ScreenshotPath != null) flags &= ~ConfigFlags.VSyncHint;
Raylib.SetConfigFlags(flags);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
NativeLibraryHooks.Install();
Raylib.InitWindow(options.Width, options.Height, "Nerith");
if (!Raylib.IsWindowReady())
{
    loading.Abandon();
    Console.Error.WriteLine("Nerith: the window could not be opened (no usable display or OpenGL 3.3)");
    return 1;
}
Raylib.SetWindowMinSize(320, 240);
WindowIcon.Set();
Raylib.SetExitKey(KeyboardKey.Null);   // Esc belongs to the game (pause)
if (options.Fullscreen) Raylib.ToggleFullscreen();

(SceneRenderer renderer, WidgetRenderer widgets) = loading.Finish(fonts!, launch);
var audio = AudioOutput.TryOpen();
audio.Recording = recording;
var input = new DesktopInput(options.Input);
var stats = new FrameStats(options.FpsFrom);
// Without a warm-up asked for, the first seconds stream the terrain around the start: count after them.
var collections = new CollectionCounts(options.FpsFrom ?? 300);
var draws = new DrawStats(options.FpsFrom ?? 0);
var slowFrames = new SlowFrames(options.FpsFrom ?? 300);
var settling = new LoadSettling(runtime);
settling.Settle();
renderer.CountDrawn = options.FpsReport;
var withEffects = new FrameStats();
var withoutEffects = new FrameStats();
var window = new WindowModes(uncapped: options.ScreenshotPath != null);
window.Report(runtime);
StorageWarningBanner? storageBanner = storage.Warning != null ? new StorageWarningBanner(StorageWarningBanner.UnusableFolder) : null;
using var screenshotNotice = new ScreenshotNotice(widgets.NoticeFont);

int framesToRun = options.Frames ?? (options.ScreenshotPath != null ? 120 : int.MaxValue);
bool focused = true;
bool applicationPaused = false;
bool screenshotSaved = options.ScreenshotPath == null;

// ---- loop ----
for (int frame = 1; frame <= framesToRun && !runtime.QuitRequested; frame++)
{
    // The close button is the game's to answer (a world session shows its summary first); a replay just stops.
    bool closeClicked = Raylib.WindowShouldClose();
    if (closeClicked && replay != null) break;
    float frameTime = Raylib.GetFrameTime();
    stats.Add(frameTime);
    slowFrames.Timed(frameTime);
    collections.Frame(frame);
    (renderer.PostProcessed ? withEffects : withoutEffects).Add(frameTime);

    bool nowFocused = Raylib.IsWindowFocused();
    if (nowFocused != focused)
    {
        focused = nowFocused;
        if (!focused) runtime.Input.ReleaseAll();
        runtime.RaiseApplicationFocus(focused);
    }
    // Minimised or in the background the game is paused as an app: settings and progress get written.
    bool nowPaused = !focused || Raylib.IsWindowMinimized();
    if (nowPaused != applicationPaused)
    {
        applicationPaused = nowPaused;
        runtime.RaiseApplicationPause(applicationPaused);
    }
    window.Report(runtime);
    input.Read(runtime);
    runtime.Input.SetButton(WindowClose.ButtonName, closeClicked);
    var bindings = Nerith.Game.Core.ControlBindings.For(runtime);
    if (bindings.Pressed(runtime.Input, Nerith.Game.Core.GameAction.Fullscreen)) Raylib.ToggleFullscreen();
    // Read before the step: once the frame has run, this frame's presses count as held.
    bool screenshotAsked = bindings.Pressed(runtime.Input, Nerith.Game.Core.GameAction.Screenshot);
    if (options.Dev && bindings.Pressed(runtime.Input, Nerith.Game.Core.GameAction.ScreenEffects))
    {
        runtime.Render.PostEffects = !runtime.Render.PostEffects;
        Log.Info($"Screen effects {(runtime.Render.PostEffects ? "on" : "off")}");
    }

    // A capture run steps at a fixed rate so the same frame count always shows the same moment.
    float step = options.ScreenshotPath != null ? 1f / 60f : frameTime;
    if (!tape.NextFrame(runtime, ref step) || WindowClose.Ends(runtime)) break;
    long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
    runtime.Step(step);
    audio.Pump(runtime);
    window.Apply(runtime);

    settling.Settle();
    int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
    Raylib.BeginDrawing();
    long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
    GameFrame.Draw(renderer, widgets, runtime, width, height);
    slowFrames.Drawn(frame, (float)System.Diagnostics.Stopwatch.GetElapsedTime(stepStart, drawStart).TotalSeconds, (float)System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalSeconds,
        renderer.ChunkBuilds, renderer.Uploads, renderer.Releases);
    draws.Add(frame, renderer.DrawCalls + widgets.DrawCalls, renderer.Triangles, renderer.ChunkBuilds, renderer.TrianglesDrawn, renderer.DrawnFrames);
    if (storageBanner == null && (SavingManager.WriteFailed || runtime.Prefs.WriteFailed))
    {
        Log.Warning("Progress is not being saved: writes to the data folder fail");
        storageBanner = new StorageWarningBanner(StorageWarningBanner.WritesFailing);
    }
    storageBanner?.Draw(width);
    if (screenshotAsked)
    {
        string picture = Screenshot.NextPath(picturesFolder, DateTime.Now);
        screenshotNotice.Show(SaveScreenshot(picture) ? $"Screenshot saved to {picture}" : "The screenshot could not be saved (the log says why)");
    }
    if (options.ScreenshotPath != null && frame == framesToRun) screenshotSaved = SaveScreenshot(options.ScreenshotPath);
    if (runtime.Screen.TryTakeScreenshotRequest(out string asked)) SaveScreenshot(asked);
    screenshotNotice.Draw(width, height, frameTime);
    Raylib.EndDrawing();
    launch?.FrameDrawn();
}

// ---- release ----
if (!applicationPaused) runtime.RaiseApplicationPause(true);
bool summaryWritten = options.SummaryOutPath == null || SummaryImage.Save(options.SummaryOutPath, SummaryImage.Of(runtime));
runtime.Shutdown();
bool endedAsRecorded = FinishTape(tape, runtime);
storageBanner?.Dispose();
widgets.Dispose();
renderer.Dispose();
audio.Dispose();
Raylib.CloseWindow();
bool soundWritten = recording == null || recording.Close();
if (options.FpsReport)
{
    Console.WriteLine(stats.Report());
    Console.WriteLine(draws.Report());
    Console.WriteLine(collections.Report());
    foreach (string line in slowFrames.Report()) Console.WriteLine(line);
    // Side by side only when the run had both (the development key F9 switches the effects).
    if (withEffects.Count >= 60 && withoutEffects.Count >= 60)
    {
        Console.WriteLine("with screen effects: " + withEffects.Report());
        Console.WriteLine("without screen effects: " + withoutEffects.Report());
    }
    foreach (string line in launch!.Report()) Console.WriteLine(line);
}
if (!screenshotSaved) Console.Error.WriteLine($"Nerith: the screenshot {options.ScreenshotPath} was not saved");
return screenshotSaved && endedAsRecorded && summaryWritten && soundWritten ? 0 : 1;

static bool FinishTape(RunTape tape, Runtime runtime)
{
    bool same = tape.Finish(runtime, out string message);
    if (message.Length > 0) (same ? Console.Out : Console.Error).WriteLine($"Nerith: {message}");
    return same;
}

static bool SaveScreenshot(string path)
{
    if (!Screenshot.Save(path)) return false;
    Log.Info($"Screenshot saved to {path}");
    return true;
}
