namespace Nerith.Game.Items;

/// <summary>What the inventory asks of the HUD controller, which implements it on the managers object.</summary>
public interface IInventoryNotices
{
    /// <summary>Shows the full-inventory notice.</summary>
    void InventoryFull();

    /// <summary>Opens the inventory panel (and so fills it) when it is closed.</summary>
    void OpenInventoryUI();

    void CloseInventory();
}
