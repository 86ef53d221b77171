using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// Keys and pad buttons for the HUD's own on-screen actions: pause, inventory, dismount and the help
/// overlay. The on-screen buttons stay the one place that decides whether an action is available.
/// </summary>
public sealed class HudKeys : Behaviour
{
    public UIManager? ui;
    public Button? dismountButton;
    public SceneObject? helpOverlay;

    protected override void Update()
    {
        if (ui == null) return;
        InputState input = Runtime.Input;
        if (input.GetKeyDown(Key.F1) && helpOverlay != null) helpOverlay.SetActive(!helpOverlay.ActiveSelf);

        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.Start))
        {
            // Esc backs out of the inventory before it pauses.
            if (ui.inventoryOpened && !ui.gamePaused) ui.BackOutOfInventory();
            else ui.SetPause();
            return;
        }
        if (ui.gamePaused) return;

        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.I) || input.GetPadButtonDown(PadButton.North))
        {
            bool buttonShown = ui.buttonInventory == null || ui.buttonInventory.ActiveInHierarchy;
            if (ui.inventoryOpened) ui.BackOutOfInventory();
            else if (buttonShown && !Director.disabledInput) ui.OpenInventoryUI();
        }

        if ((input.GetKeyDown(Key.X) || input.GetPadButtonDown(PadButton.East))
            && dismountButton != null && dismountButton.SceneObject.ActiveInHierarchy)
            dismountButton.Click();
    }
}
