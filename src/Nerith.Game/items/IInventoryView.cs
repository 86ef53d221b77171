namespace Nerith.Game.Items;

/// <summary>
/// The inventory panel. The inventory keeps the contents and the panel's state; the panel draws them
/// and calls back through the inventory's operations (select, move, use, sections).
/// </summary>
public interface IInventoryView
{
    /// <summary>Stacks, selection, information panel, use mode, blueprint list or section changed.</summary>
    void Refresh();

    /// <summary>The lost-items notice (<see cref="InventoryManager.LostItems"/>) appears or goes.</summary>
    void SetLostItemsVisible(bool visible);
}
