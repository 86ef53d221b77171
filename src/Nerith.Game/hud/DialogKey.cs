using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// The key (and pad button) bound to answering a dialog presses its button while the dialog is up, so a
/// player looking about with a captured pointer can answer it. Only the topmost thing on the screen takes
/// the key: a dialog with anything drawn over its button (the pause menu, the session summary, another
/// dialog) is left as it is.
/// </summary>
public sealed class DialogKey : Behaviour
{
    public Button? button;
    /// <summary>A dialog drawn over this one takes the key first.</summary>
    public SceneObject? blockedBy;

    protected override void Update()
    {
        // Under the pause menu the key is the menu's.
        if (button == null || Director.paused || !ControlBindings.For(Runtime).Pressed(Runtime.Input, GameAction.AnswerDialog)) return;
        if (blockedBy != null && blockedBy.ActiveInHierarchy) return;
        if (Covered(button)) return;
        button.Click();
    }

    /// <summary>Something other than this dialog is the topmost widget where its button is.</summary>
    bool Covered(Button answer)
    {
        if (answer.GetComponent<Widget>() is not Widget widget) return false;
        Widget? top = Runtime.Widgets.WidgetAt(widget.ScreenRect.Center);
        return top != null && !top.Transform.IsChildOf(Transform);
    }
}
