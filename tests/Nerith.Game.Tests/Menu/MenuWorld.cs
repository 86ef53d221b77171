using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Services;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Menu;

/// <summary>
/// "MainMenu" as the program opens it, on a monitor of a given size, with the world's scenes registered
/// (so the start button can load "Master") and a link opener that only records.
/// </summary>
sealed class MenuWorld
{
    public MenuWorld(int monitorWidth = 2000, int monitorHeight = 1000, Action<Runtime>? before = null)
    {
        MasterWorldFixture.ResetStatics();
        DontDestroy.ResetInstance();
        StoreLink.Reset();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        Runtime.Screen.Report(1280, 720, false, monitorWidth, monitorHeight);
        Runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        Runtime.Links.Opener = Links;
        GameContent.Register(Runtime);
        before?.Invoke(Runtime);
        Runtime.Scenes.LoadNow(MainMenuScene.Name);
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Step();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public RecordingLinks Links { get; } = new();
    public MainMenuManager Menu => Runtime.FindComponent<MainMenuManager>()!;
    public int Pref(string key) => Runtime.Prefs.GetInt(key);

    public void Step(int frames = 1) => Host.Run(frames);

    public SceneObject Find(string path) => Menu.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' on the menu canvas");

    /// <summary>Presses and releases the pointer over a widget, a frame each, as a player would.</summary>
    public void Click(string path)
    {
        SceneObject target = Find(path);
        Runtime.Widgets.Layout(Runtime.Input.ScreenSize);
        Runtime.Input.MousePosition = target.RequireComponent<Widget>().ScreenRect.Center;
        Runtime.Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Runtime.Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public sealed class RecordingLinks : ILinkOpener
    {
        public readonly List<Uri> Opened = new();

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
