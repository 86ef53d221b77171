using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>A key cap or a help line that shows the controls bound now, written again when a binding changes.</summary>
public sealed class BindingHint : Behaviour
{
    public Text? label;
    /// <summary>What to write, from the bindings (called only when they may have changed).</summary>
    public Func<ControlBindings, string>? text;
    /// <summary>Sizes the cap (this object's widget) to the text; none keeps its size.</summary>
    public Func<string, float>? capWidth;

    int seenVersion = -1;
    ControlBindings? bindings;

    ControlBindings Bindings => bindings ??= ControlBindings.For(Runtime);

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (Bindings.Version != seenVersion) Show();
    }

    void Show()
    {
        seenVersion = Bindings.Version;
        if (label == null || text == null) return;
        string shown = text(Bindings);
        if (shown == label.Value) return;
        label.Value = shown;
        if (capWidth == null) return;
        Widget cap = SceneObject.RequireComponent<Widget>();
        cap.SizeDelta = new Vector2(capWidth(shown), cap.SizeDelta.Y);
    }
}
