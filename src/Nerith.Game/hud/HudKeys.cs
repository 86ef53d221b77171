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
    public HoldButton? rechargeSuit, rechargeBike;
    public Map? map;

    ControlBindings? bindings;

    protected override void Update()
    {
        if (ui == null) return;
        InputState input = Runtime.Input;
        ControlBindings keys = bindings ??= ControlBindings.For(Runtime);
        if (keys.Pressed(input, GameAction.Help) && helpOverlay != null) helpOverlay.SetActive(!helpOverlay.ActiveSelf);

        if (keys.Pressed(input, GameAction.Pause))
        {
            // Esc closes the map first, as it backs out of the inventory.
            if (map is { mapOn: true })
            {
                map.ToggleMap();
                return;
            }
            // Esc backs out of the inventory before it pauses.
            if (ui.inventoryOpened && !ui.gamePaused) ui.BackOutOfInventory();
            else ui.SetPause();
            return;
        }
        if (ui.gamePaused) return;

        if (keys.Pressed(input, GameAction.Inventory))
        {
            bool buttonShown = ui.buttonInventory == null || ui.buttonInventory.ActiveInHierarchy;
            if (ui.inventoryOpened) ui.BackOutOfInventory();
            else if (buttonShown && !Director.disabledInput) ui.OpenInventoryUI();
        }

        Hold(rechargeSuit, input, keys, GameAction.RechargeSuit);
        Hold(rechargeBike, input, keys, GameAction.RechargeBike);

        if (keys.Pressed(input, GameAction.Dismount)
            && dismountButton != null && dismountButton.SceneObject.ActiveInHierarchy)
            dismountButton.Click();
    }

    /// <summary>A key or pad button held down holds the on-screen button, as long as the button is there to hold.</summary>
    static void Hold(HoldButton? button, InputState input, ControlBindings keys, GameAction action)
    {
        if (button == null) return;
        if (keys.Pressed(input, action) && button.SceneObject.ActiveInHierarchy) button.Press();
        else if (keys.Released(input, action)) button.Release();
    }
}
