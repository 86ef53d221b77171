using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>A key cap (or a help line) that shows the key (or pad button) its action is bound to now, sized to the name.</summary>
public sealed class BindingHint : Behaviour
{
    public GameAction action;
    public bool pad;
    /// <summary>The key, then the pad button ("E · A"), as the help lists them.</summary>
    public bool both;
    public Text? label;
    /// <summary>Written after the key's name ("  CONTROLS").</summary>
    public string suffix = "";
    public Func<string, float>? capWidth;

    long seenChanges = -1;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (Runtime.Prefs.Changes != seenChanges) Show();
    }

    void Show()
    {
        seenChanges = Runtime.Prefs.Changes;
        if (label == null) return;
        ControlBindings bindings = ControlBindings.For(Runtime);
        string name = (both ? bindings.KeyText(action) + " \u00b7 " + bindings.PadText(action)
            : pad ? bindings.PadText(action) : KeyNames.Of(bindings.KeyOf(action))) + suffix;
        if (name == label.Value) return;
        label.Value = name;
        Widget cap = SceneObject.RequireComponent<Widget>();
        if (capWidth != null) cap.SizeDelta = new Vector2(capWidth(name), cap.SizeDelta.Y);
    }
}
