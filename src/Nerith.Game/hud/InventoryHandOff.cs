using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// Opening and closing the inventory panel: the controls and the captured pointer go while it is open
/// and come back after, and closing it ends the tutorial's inventory lessons.
/// </summary>
public sealed class InventoryHandOff(UIManager ui)
{
    bool pointerCapturedBefore;

    public void Toggle()
    {
        ui.inventoryOpened = !ui.inventoryOpened;
        Director.disabledInput = ui.inventoryOpened;
        ui.inventoryUI?.SetActive(ui.inventoryOpened);
        if (ui.inventoryOpened)
        {
            pointerCapturedBefore = PointerCapture.Free(ui.Runtime);
            ui.inventoryManager?.OpenInventory();
            ui.HidePlayerUI();
            return;
        }
        PointerCapture.Restore(ui.Runtime, pointerCapturedBefore);
        ui.SetPlayerUI(ui.IsMounted);
        MissionLogManager? log = ui.missionManager;
        if (!Director.isTutorial || log == null) return;
        if (Director.missionState == MissionLogManager.MissionStates.InventoryClose_BPSection) log.IncreaseIndex();
        if (Director.missionState == MissionLogManager.MissionStates.InventoryClose_Shields) log.IncreaseIndex();
    }

    /// <summary>
    /// The panel's back control (and Esc or Tab): a station waiting for an item hears that none was
    /// chosen, so it is not left waiting; otherwise the panel just closes.
    /// </summary>
    public void BackOut()
    {
        if (!ui.inventoryOpened) return;
        if (ui.inventoryManager is { CanUseItem: true } inventory) inventory.CancelUsingItem();
        else Toggle();
    }

    /// <summary>Closes the panel without bringing the controls back: the station that asked for an item stays open.</summary>
    public void Close()
    {
        bool wasOpen = ui.inventoryOpened;
        Director.disabledInput = false;
        ui.inventoryOpened = false;
        ui.inventoryUI?.SetActive(false);
        ui.buttonInventory?.SetActive(true);
        if (wasOpen) PointerCapture.Restore(ui.Runtime, pointerCapturedBefore);
    }
}
