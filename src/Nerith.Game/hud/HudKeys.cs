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

    public const PadButton HelpPadButton = PadButton.DpadUp;
    public const PadButton PausePadButton = PadButton.Start;
    public const PadButton InventoryPadButton = PadButton.North;
    public const PadButton DismountPadButton = PadButton.East;
    public const Key DismountKey = Key.X;
    public const PadButton RechargeSuitPadButton = PadButton.DpadLeft;
    public const PadButton RechargeBikePadButton = PadButton.DpadRight;

    protected override void Update()
    {
        if (ui == null) return;
        InputState input = Runtime.Input;
        if ((input.GetKeyDown(Key.F1) || input.GetPadButtonDown(HelpPadButton)) && helpOverlay != null) helpOverlay.SetActive(!helpOverlay.ActiveSelf);

        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PausePadButton))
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

        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.I) || input.GetPadButtonDown(InventoryPadButton))
        {
            bool buttonShown = ui.buttonInventory == null || ui.buttonInventory.ActiveInHierarchy;
            if (ui.inventoryOpened) ui.BackOutOfInventory();
            else if (buttonShown && !Director.disabledInput) ui.OpenInventoryUI();
        }

        Hold(rechargeSuit, input, Key.Alpha1, RechargeSuitPadButton);
        Hold(rechargeBike, input, Key.Alpha2, RechargeBikePadButton);

        if ((input.GetKeyDown(DismountKey) || input.GetPadButtonDown(DismountPadButton))
            && dismountButton != null && dismountButton.SceneObject.ActiveInHierarchy)
            dismountButton.Click();
    }

    /// <summary>A key or pad button held down holds the on-screen button, as long as the button is there to hold.</summary>
    static void Hold(HoldButton? button, InputState input, Key key, PadButton pad)
    {
        if (button == null) return;
        if ((input.GetKeyDown(key) || input.GetPadButtonDown(pad)) && button.SceneObject.ActiveInHierarchy) button.Press();
        else if (input.GetKeyUp(key) || input.GetPadButtonUp(pad)) button.Release();
    }
}
