using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>A key that presses a dialog's button while the dialog is up, so a player looking about with a captured pointer can answer it.</summary>
public sealed class DialogKey : Behaviour
{
    public Button? button;
    public Key key = Key.Enter;
    public PadButton padButton = PadButton.South;
    /// <summary>A dialog drawn over this one takes the key first.</summary>
    public SceneObject? blockedBy;

    protected override void Update()
    {
        if (button == null || !(Runtime.Input.GetKeyDown(key) || Runtime.Input.GetPadButtonDown(padButton))) return;
        if (blockedBy != null && blockedBy.ActiveInHierarchy) return;
        button.Click();
    }
}
