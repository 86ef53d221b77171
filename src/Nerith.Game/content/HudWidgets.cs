using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Content;

/// <summary>Small builders that keep the HUD layout reading like a list of what is where.</summary>
internal static class HudWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A container filling its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name, float inset = 0f)
    {
        SceneObject o = parent.CreateChild(name);
        o.AddComponent<Widget>().StretchToParent(inset);
        return o;
    }

    /// <summary>A box at a corner or edge of its parent: <paramref name="at"/> is both anchor and pivot.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 at, Vector2 position, Vector2 size) =>
        Box(parent, name, at, at, position, size);

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject o = parent.CreateChild(name);
        Widget w = o.AddComponent<Widget>();
        w.AnchorMin = w.AnchorMax = anchor;
        w.Pivot = pivot;
        w.AnchoredPosition = position;
        w.SizeDelta = size;
        return o;
    }

    /// <summary>Images only take the pointer where they are meant to be pressed.</summary>
    public static Image Picture(SceneObject o, Sprite? sprite, Colour colour, bool takesPointer = false)
    {
        Image image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Colour = colour;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Colour colour, Vector2 at, Vector2 position, Vector2 size) =>
        Picture(Box(parent, name, at, position, size), sprite, colour);

    public static Text Write(SceneObject o, string value, float size, Colour colour, TextAlign align, bool bold = false)
    {
        Text text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Colour = colour;
        text.Alignment = align;
        text.Bold = bold;
        return text;
    }

    public static Text Write(SceneObject parent, string name, string value, float size, Colour colour, TextAlign align,
        Vector2 at, Vector2 position, Vector2 box, bool bold = false) =>
        Write(Box(parent, name, at, position, box), value, size, colour, align, bold);

    /// <summary>A text filling its parent, inset on every side.</summary>
    public static Text Fill(SceneObject parent, string name, string value, float size, Colour colour, TextAlign align, bool bold = false, float inset = 0f) =>
        Write(Group(parent, name, inset), value, size, colour, align, bold);

    /// <summary>A dark glass panel.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 at, Vector2 position, Vector2 size)
    {
        SceneObject o = Box(parent, name, at, position, size);
        Picture(o, HudIcons.Panel, Colour.White, takesPointer: true);
        return o;
    }

    /// <summary>A wide menu button with a caption; its click is bound by the caller.</summary>
    public static Button MenuButton(SceneObject parent, string name, string caption, Vector2 at, Vector2 position, Vector2 size, out Text label)
    {
        SceneObject o = Box(parent, name, at, position, size);
        Picture(o, HudIcons.Button, Colour.White, takesPointer: true);
        Button button = o.AddComponent<Button>();
        button.PressedColour = new Colour(0.7f, 0.9f, 1f);
        label = Fill(o, "Label", caption, HudStyle.Large, HudStyle.Ink, TextAlign.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A round touch button with a pictogram on a glass disc.</summary>
    public static SceneObject RoundButton(SceneObject parent, string name, Sprite? pictogram, Vector2 at, Vector2 position, float diameter)
    {
        SceneObject o = Box(parent, name, at, position, new Vector2(diameter));
        Picture(o, HudIcons.RoundButton, Colour.White, takesPointer: true);
        if (pictogram != null) Picture(o, "Pictogram", pictogram, HudStyle.Ink, Centre, Vector2.Zero, new Vector2(diameter * 0.46f));
        return o;
    }

    /// <summary>A key hint under or beside a control ("TAB"), shown off the touch path (the pad's button on the controller path).</summary>
    public static SceneObject KeyHint(SceneObject parent, string keys, Vector2 anchor, Vector2 pivot, Vector2 position, List<SceneObject> hints)
    {
        SceneObject o = Box(parent, "Key " + keys, anchor, pivot, position, new Vector2(KeyCapWidth(keys), 34f));
        Picture(o, HudIcons.KeyCap, Colour.White);
        Fill(o, "Keys", keys, HudStyle.Small, HudStyle.Ink, TextAlign.MiddleCenter, bold: true);
        hints.Add(o);
        return o;
    }

    /// <summary>How wide a key cap is for its label.</summary>
    public static float KeyCapWidth(string keys) => 26f + keys.Length * 13f;

    /// <summary>A slider on a pill track: the fill follows the value and the handle can be dragged.</summary>
    public static Slider SliderBar(SceneObject parent, string name, Vector2 at, Vector2 position, Vector2 size)
    {
        SceneObject track = Box(parent, name, at, position, size);
        Picture(track, HudIcons.Pill, HudStyle.BarBack, takesPointer: true);
        SceneObject fillObject = Group(Group(track, "FillArea", 6f), "Fill");
        Picture(fillObject, HudIcons.Pill, HudStyle.Accent);
        SceneObject handle = Box(track, "Handle", new Vector2(0f, 0.5f), Centre, Vector2.Zero, new Vector2(40f, size.Y + 12f));
        Picture(handle, HudIcons.Pill, HudStyle.Ink);

        Slider slider = track.AddComponent<Slider>();
        slider.FillRect = fillObject.RequireComponent<Widget>();
        slider.Handle = handle.RequireComponent<Widget>();
        return slider;
    }

    /// <summary>Keyboard and controller play of a panel, the focus framed in the HUD's ink.</summary>
    public static FocusNavigator Navigator(SceneObject panel)
    {
        FocusNavigator navigator = panel.AddComponent<FocusNavigator>();
        navigator.FrameSprite = HudIcons.FocusFrame;
        navigator.FrameColour = HudStyle.Ink;
        return navigator;
    }

    /// <summary>A bar with a dark track and a fill image that grows from the left.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 at, Vector2 position, Vector2 size, Colour fill)
    {
        SceneObject track = Box(parent, name, at, position, size);
        Picture(track, HudIcons.Pill, HudStyle.BarBack);
        Image bar = Picture(Group(track, "Fill", 3f), null, fill);
        bar.FillMethod = FillMethod.Horizontal;
        return bar;
    }
}
