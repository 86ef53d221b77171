using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

/// <summary>A runtime with one canvas whose reference resolution is the screen, so canvas units are pixels unless a test says otherwise.</summary>
internal sealed class UiScene
{
    public UiScene(float width = 1920f, float height = 1080f, bool rethrowErrors = true)
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowErrors = rethrowErrors, Seed = 1 });
        Runtime.Input.ScreenSize = new Vector2(width, height);
        Canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(width, height);
    }

    public Runtime Runtime { get; }
    public Canvas Canvas { get; }
    public InputState Input => Runtime.Input;
    public WidgetSystem Widgets => Runtime.Widgets;
    public List<string> Events { get; } = new();

    /// <summary>A widget of <paramref name="size"/> with its lower-left corner at <paramref name="min"/> of its parent (canvas by default).</summary>
    public Widget Box(string name, Vector2 min, Vector2 size, Transform? parent = null, bool image = true)
    {
        SceneObject o = Runtime.CreateObject(name, parent ?? Canvas.Transform);
        Widget w = o.AddComponent<Widget>();
        w.AnchorMin = w.AnchorMax = w.Pivot = Vector2.Zero;
        w.AnchoredPosition = min;
        w.SizeDelta = size;
        if (image) o.AddComponent<Image>();
        return w;
    }

    /// <summary>Records every pointer event that reaches this object as "Name:Kind".</summary>
    public EventRecorder Record(Widget w) => w.SceneObject.AddComponent(new EventRecorder(Events));

    public void Frame() => Runtime.Step(1f / 60f);

    public void MouseDown(Vector2 at) { Input.MousePosition = at; Input.SetMouseButton(MouseButton.Left, true); Frame(); }
    public void MouseMove(Vector2 at) { Input.MousePosition = at; Frame(); }
    public void MouseUp(Vector2 at) { Input.MousePosition = at; Input.SetMouseButton(MouseButton.Left, false); Frame(); }

    public void Touch(int finger, Vector2 at, TouchPhase phase)
    {
        Input.SetTouches([new Touch(finger, at, Vector2.Zero, phase)]);
        Frame();
    }

    public void Click(Vector2 at) { MouseDown(at); MouseUp(at); }
}
