using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Menu;

/// <summary>
/// The program's launch on one data folder, as far as the settings go: the stored settings applied, then
/// the title menu; <see cref="Quit"/> writes the preferences as the program's exit does.
/// </summary>
sealed class SettingsLaunch
{
    public SettingsLaunch(string folder)
    {
        MasterWorldFixture.ResetStatics();
        DontDestroy.ResetInstance();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DataFolder = folder });
        Runtime.Screen.Report(1280, 720, false, 1920, 1080);
        Runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        GameSettings.ApplyStored(Runtime);
        GameContent.Register(Runtime);
        Runtime.Scenes.LoadNow(MainMenuScene.Name);
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Host.Run(2);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public MainMenuManager Menu => Runtime.FindComponent<MainMenuManager>()!;
    public InputState Input => Runtime.Input;

    public SceneObject Find(string path) => Menu.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' on the menu canvas");

    /// <summary>The title menu's SETTINGS, then the page with the sound, view and accessibility.</summary>
    public void OpenSettingsPage()
    {
        Click(Find("PanelMain/ButtonSettings"));
        Click(Find("PanelQuality/Panel/MoreSettings"));
    }

    public void Click(SceneObject target) => Click(target, 0.5f);

    /// <summary>Presses and releases the mouse at a fraction of the target's width, a frame each.</summary>
    public void Click(SceneObject target, float across)
    {
        Runtime.Widgets.Layout(Input.ScreenSize);
        Rect r = target.RequireComponent<Widget>().ScreenRect;
        Input.MousePosition = new Vector2(r.X + r.Width * across, r.Center.Y);
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Tap(PadButton button)
    {
        Input.SetPadButton(button, true);
        Host.Step();
        Input.SetPadButton(button, false);
        Host.Step();
    }

    /// <summary>Pushes the left stick one way for a frame and lets it back.</summary>
    public void Push(string axis, float value)
    {
        Input.SetAxis(axis, value);
        Host.Step();
        Input.SetAxis(axis, 0f);
        Host.Step();
    }

    public void Quit() => Runtime.Shutdown();
}
